using Bastionfall.Engine;

namespace Core.Health;

/// <summary>
/// Re-raises a health component's notifications as wired events, so scene data can hang sounds
/// and effects on them without code.
/// </summary>
public class DamageableListener : Behaviour
{
    /// <summary>The health component on this object when not set.</summary>
    public DamageableBehaviour damageableBehaviour;

    public HealthChangeEvent damaged = new();
    public HealthChangeEvent healed = new();
    public WiredEvent died = new();
    public WiredEvent reachedMaxHealth = new();
    public HealthChangeEvent healthChanged = new();
    public HitEvent hit = new();

    // Subscribed while enabled; the record may change hands between enable and disable.
    Damageable m_Subscribed;

    // PERF: made once, so the subscriptions on every enabling of a pooled enemy allocate nothing.
    readonly Action<HealthChangeInfo> m_OnDeath;
    readonly Action m_OnReachedMaxHealth;
    readonly Action<HealthChangeInfo> m_OnHealed;
    readonly Action<HealthChangeInfo> m_OnDamaged;
    readonly Action<HealthChangeInfo> m_OnHealthChanged;
    readonly Action<HitInfo> m_OnHit;

    public DamageableListener()
    {
        m_OnDeath = OnDeath;
        m_OnReachedMaxHealth = OnReachedMaxHealth;
        m_OnHealed = OnHealed;
        m_OnDamaged = OnDamaged;
        m_OnHealthChanged = OnHealthChanged;
        m_OnHit = OnHit;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsAlive(damageableBehaviour))
            damageableBehaviour = GetComponent<DamageableBehaviour>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (damageableBehaviour is null)
            return;
        m_Subscribed = damageableBehaviour.configuration;
        m_Subscribed.died += m_OnDeath;
        m_Subscribed.reachedMaxHealth += m_OnReachedMaxHealth;
        m_Subscribed.healed += m_OnHealed;
        m_Subscribed.damaged += m_OnDamaged;
        m_Subscribed.healthChanged += m_OnHealthChanged;
        damageableBehaviour.hit += m_OnHit;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Subscribed is not null)
        {
            m_Subscribed.died -= m_OnDeath;
            m_Subscribed.reachedMaxHealth -= m_OnReachedMaxHealth;
            m_Subscribed.healed -= m_OnHealed;
            m_Subscribed.damaged -= m_OnDamaged;
            m_Subscribed.healthChanged -= m_OnHealthChanged;
            m_Subscribed = null;
        }
        if (damageableBehaviour is not null)
            damageableBehaviour.hit -= m_OnHit;
    }

    protected virtual void OnDeath(HealthChangeInfo info) => died.Invoke();

    protected virtual void OnReachedMaxHealth() => reachedMaxHealth.Invoke();

    protected virtual void OnHealed(HealthChangeInfo info) => healed.Invoke(info);

    protected virtual void OnDamaged(HealthChangeInfo info) => damaged.Invoke(info);

    protected virtual void OnHealthChanged(HealthChangeInfo info) => healthChanged.Invoke(info);

    protected virtual void OnHit(HitInfo info) => hit.Invoke(info);
}
