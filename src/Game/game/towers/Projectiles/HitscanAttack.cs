using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using Timer = Core.Utilities.Timer;

namespace TowerDefense.Towers.Projectiles;

/// <summary>
/// An instant hit that lands <see cref="delay"/> seconds after the launcher orders it: the
/// damager's hit effect at the enemy and the damager's damage straight into its health, with no
/// damage zone in between. The attack object goes back to its pool as the hit lands.
/// </summary>
public class HitscanAttack : Behaviour
{
    public float delay;

    protected Timer m_Timer;
    protected Targetable m_Enemy;
    protected Damager m_Damager;
    protected Vector3 m_Origin;
    protected bool m_PauseTimer;

    /// <summary>Where the last attack was fired from.</summary>
    public Vector3 origin => m_Origin;

    public void AttackEnemy(Vector3 origin, Targetable enemy)
    {
        m_Enemy = enemy;
        m_Origin = origin;
        m_Timer.Reset();
        m_PauseTimer = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Damager = GetComponent<Damager>();
        if (m_Damager is null)
            throw new InvalidOperationException(
                $"The hit-scan attack '{name}' needs a damager on the same scene object to deal its damage.");
        m_Timer = new Timer(delay, DealDamage);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!m_PauseTimer)
            m_Timer.Tick(Clock.deltaTime);
    }

    protected void DealDamage()
    {
        Poolable.TryPool(sceneObject);
        // A pooled enemy that is switched off has left play as surely as a destroyed one.
        if (!IsAlive(m_Enemy) || !m_Enemy.sceneObject.activeInHierarchy)
            return;
        var hitPoint = m_Enemy.position;
        var effectTemplate = m_Damager.collisionParticles;
        if (IsAlive(effectTemplate))
        {
            var effect = Poolable.TryGetPoolable<ParticleSystem>(effectTemplate.sceneObject);
            if (effect is not null)
            {
                effect.transform.position = hitPoint;
                effect.Play();
            }
        }
        m_Enemy.TakeDamage(m_Damager.damage, hitPoint, m_Damager.alignmentProvider);
        m_PauseTimer = true;
    }
}
