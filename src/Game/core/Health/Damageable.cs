using Bastionfall.Engine;

namespace Core.Health;

/// <summary>
/// A health record: maximum, starting and current health and an alignment. Damage and heals are
/// clamped to [0, <see cref="maxHealth"/>]; <see cref="SetHealth"/> writes without bounds.
/// </summary>
public class Damageable
{
    public float maxHealth;
    public float startingHealth;
    public SerializableIAlignmentProvider alignment;

    public float currentHealth { get; private set; }

    // PERF: pooled enemies' listeners subscribe on every enabling and drop out on every disabling;
    // reused lists instead of a new invocation list each time.
    readonly ListenerList<Action> m_ReachedMaxHealth = new();
    readonly ListenerList<Action<HealthChangeInfo>> m_Damaged = new();
    readonly ListenerList<Action<HealthChangeInfo>> m_Healed = new();
    readonly ListenerList<Action<HealthChangeInfo>> m_Died = new();
    readonly ListenerList<Action<HealthChangeInfo>> m_HealthChanged = new();

    public event Action reachedMaxHealth
    {
        add => m_ReachedMaxHealth.Add(value);
        remove => m_ReachedMaxHealth.Remove(value);
    }

    public event Action<HealthChangeInfo> damaged
    {
        add => m_Damaged.Add(value);
        remove => m_Damaged.Remove(value);
    }

    public event Action<HealthChangeInfo> healed
    {
        add => m_Healed.Add(value);
        remove => m_Healed.Remove(value);
    }

    public event Action<HealthChangeInfo> died
    {
        add => m_Died.Add(value);
        remove => m_Died.Remove(value);
    }

    public event Action<HealthChangeInfo> healthChanged
    {
        add => m_HealthChanged.Add(value);
        remove => m_HealthChanged.Remove(value);
    }

    public IAlignmentProvider alignmentProvider => alignment?.GetInterface();

    public bool isDead => currentHealth <= 0f;

    public bool isAtMaxHealth => MathUtil.Approximately(currentHealth, maxHealth);

    /// <summary>
    /// Current over maximum health, not clamped. A maximum of 0 is a setup fault: it is logged
    /// and replaced by 1 for good.
    /// </summary>
    public float normalisedHealth
    {
        get
        {
            if (FloatMath.Abs(maxHealth) <= float.Epsilon)
            {
                Log.Error("Max Health is 0");
                maxHealth = 1f;
            }
            return currentHealth / maxHealth;
        }
    }

    public virtual void Init() => currentHealth = startingHealth;

    /// <summary>Sets maximum and starting health; values not above 0 are ignored.</summary>
    public void SetMaxHealth(float health)
    {
        if (health <= 0f)
            return;
        maxHealth = health;
        startingHealth = health;
    }

    public void SetMaxHealth(float health, float startingHealth)
    {
        if (health <= 0f)
            return;
        maxHealth = health;
        this.startingHealth = startingHealth;
    }

    /// <summary>Writes health without bounds, raising only <see cref="healthChanged"/>.</summary>
    public void SetHealth(float health)
    {
        var info = new HealthChangeInfo(this, currentHealth, health, null);
        currentHealth = health;
        m_HealthChanged.Invoke(info);
    }

    /// <summary>
    /// Applies damage if the alignments allow it and the record is alive; true when applied.
    /// <paramref name="output"/> holds the change (old and new equal when refused).
    /// </summary>
    public bool TakeDamage(float damage, IAlignmentProvider damageAlignment, out HealthChangeInfo output)
    {
        output = new HealthChangeInfo(this, currentHealth, currentHealth, damageAlignment);

        var victim = alignmentProvider;
        if (damageAlignment is not null && victim is not null && !damageAlignment.CanHarm(victim))
            return false;
        if (isDead)
            return false;

        ChangeHealth(-damage, ref output);
        m_Damaged.Invoke(output);
        if (isDead)
            m_Died.Invoke(output);
        return true;
    }

    /// <summary>Heals by <paramref name="health"/>, with no alignment or death test.</summary>
    public HealthChangeInfo IncreaseHealth(float health)
    {
        var info = new HealthChangeInfo(this, 0f, 0f, null);
        ChangeHealth(health, ref info);
        m_Healed.Invoke(info);
        if (isAtMaxHealth)
            m_ReachedMaxHealth.Invoke();
        return info;
    }

    void ChangeHealth(float increment, ref HealthChangeInfo info)
    {
        info.oldHealth = currentHealth;
        currentHealth = MathUtil.Clamp(currentHealth + increment, 0f, maxHealth);
        info.newHealth = currentHealth;
        m_HealthChanged.Invoke(info);
    }
}
