using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Level;

namespace Bastionfall.Content.Builds;

/// <summary>
/// Tells the level's <see cref="FightReport"/> when its agent dies. Level builders put it on every
/// agent template, so each pooled copy carries one; it subscribes once and stays through pooling.
/// </summary>
public sealed class KillTally : Behaviour
{
    DamageableBehaviour m_Owner;
    Action<DamageableBehaviour> m_Died;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Owner = GetComponent<DamageableBehaviour>() ??
                  throw new InvalidOperationException($"The kill tally on '{name}' needs a health component on the same object.");
        m_Died = OnDied;
        m_Owner.died += m_Died;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Owner is not null)
            m_Owner.died -= m_Died;
    }

    static void OnDied(DamageableBehaviour owner)
    {
        if (LevelManager.instanceExists && LevelManager.instance.TryGetComponent<FightReport>(out var report))
            report.CountKill();
    }
}
