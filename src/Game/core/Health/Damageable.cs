namespace Core.Health;

/// <summary>A health record: maximum, starting and current health.</summary>
public class Damageable
{
    public float maxHealth;
    public float startingHealth;

    public float currentHealth { get; private set; }

    public bool isDead => currentHealth <= 0f;

    public virtual void Init() => currentHealth = startingHealth;
}
