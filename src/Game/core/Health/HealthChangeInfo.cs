namespace Core.Health;

/// <summary>One change of health.</summary>
public struct HealthChangeInfo
{
    public Damageable damageable;
    public float oldHealth;
    public float newHealth;

    /// <summary>Alignment of the damage source; null for heals and direct health sets.</summary>
    public IAlignmentProvider damageAlignment;

    public HealthChangeInfo(Damageable damageable, float oldHealth, float newHealth, IAlignmentProvider damageAlignment)
    {
        this.damageable = damageable;
        this.oldHealth = oldHealth;
        this.newHealth = newHealth;
        this.damageAlignment = damageAlignment;
    }

    /// <summary>Negative for damage.</summary>
    public float healthDifference => newHealth - oldHealth;

    public float absHealthDifference => FloatMath.Abs(healthDifference);
}
