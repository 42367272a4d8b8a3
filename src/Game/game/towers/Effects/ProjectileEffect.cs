using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Towers;

namespace TowerDefense.Effects;

/// <summary>
/// Spawns a trailing effect when its projectile is fired and keeps it on the projectile's
/// position. The effect outlives the projectile: when the projectile goes, the effect's own
/// self-destroy timer is let run (particles fade out), or it is pooled at once without one.
/// </summary>
public class ProjectileEffect : Behaviour
{
    public SceneObject effectPrefab;

    /// <summary>What the effect follows; the projectile's own transform when not set.</summary>
    public Transform followTransform;

    SceneObject m_SpawnedEffect;
    // PERF: the effect's transform, kept so the frame step skips a hop through its object. A
    // transform is destroyed only with its object, so it is alive exactly while the object is.
    Transform m_SpawnedTransform;
    SelfDestroyTimer m_DestroyTimer;
    PoolableEffect m_Resetter;
    IProjectile m_Projectile;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Projectile = GetComponent<IProjectile>();
        if (m_Projectile is null)
            throw new InvalidOperationException(
                $"The projectile effect on '{name}' needs a projectile component on the same scene object.");
        m_Projectile.fired += OnFired;
        if (!IsAlive(followTransform))
            followTransform = transform;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Projectile is not null)
            m_Projectile.fired -= OnFired;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (IsAlive(m_SpawnedTransform))
            m_SpawnedTransform.position = followTransform.position;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!IsAlive(m_SpawnedEffect))
        {
            Forget();
            return;
        }
        if (m_DestroyTimer is not null)
        {
            m_DestroyTimer.enabled = true;
            m_Resetter?.StopAll();
        }
        else
        {
            Poolable.TryPool(m_SpawnedEffect);
        }
        Forget();
    }

    void Forget()
    {
        m_SpawnedEffect = null;
        m_SpawnedTransform = null;
        m_DestroyTimer = null;
        m_Resetter = null;
    }

    protected void OnFired()
    {
        if (!IsAlive(effectPrefab))
            return;
        m_SpawnedEffect = Poolable.TryGetPoolable(effectPrefab);
        var t = m_SpawnedTransform = m_SpawnedEffect.transform;
        t.SetParent(null);
        t.SetPositionAndRotation(followTransform.position, followTransform.rotation);
        m_DestroyTimer = m_SpawnedEffect.GetComponent<SelfDestroyTimer>();
        if (m_DestroyTimer is not null)
            m_DestroyTimer.enabled = false;
        m_Resetter = m_SpawnedEffect.GetComponent<PoolableEffect>();
        m_Resetter?.TurnOnAllSystems();
    }
}
