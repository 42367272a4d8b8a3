using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Level;

namespace TowerDefense.Economy;

/// <summary>
/// Pays <see cref="lootDropped"/> into the level's money when its agent is killed by something
/// hostile to it. Each enabling pays at most once; removal without a death pays nothing.
/// </summary>
public class LootDrop : Behaviour
{
    public int lootDropped = 1;

    protected DamageableBehaviour m_DamageableBehaviour;

    // PERF: subscribed on every enabling of a pooled agent; one delegate does for all of them.
    readonly Action<HealthChangeInfo> m_OnDeath;

    public LootDrop() => m_OnDeath = OnDeath;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_DamageableBehaviour is null)
            m_DamageableBehaviour = GetComponent<DamageableBehaviour>();
        if (m_DamageableBehaviour is null)
            throw new InvalidOperationException($"The loot drop on '{name}' needs a health component on the same scene object.");
        m_DamageableBehaviour.configuration.died += m_OnDeath;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_DamageableBehaviour is not null)
            m_DamageableBehaviour.configuration.died -= m_OnDeath;
    }

    void OnDeath(HealthChangeInfo info)
    {
        m_DamageableBehaviour.configuration.died -= m_OnDeath;

        var killer = info.damageAlignment;
        if (killer is null || !killer.CanHarm(m_DamageableBehaviour.configuration.alignmentProvider))
            return;
        if (!LevelManager.instanceExists)
            return;
        LevelManager.instance.currency.AddCurrency(lootDropped);
    }
}
