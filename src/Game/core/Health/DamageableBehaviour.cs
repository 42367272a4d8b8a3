using Bastionfall.Engine;

namespace Core.Health;

/// <summary>A component that owns a health record and announces its death.</summary>
public class DamageableBehaviour : Behaviour
{
    public Damageable configuration = new();

    public event Action<DamageableBehaviour> died;

    public bool isDead => configuration.isDead;

    protected override void OnCreate()
    {
        base.OnCreate();
        configuration.Init();
    }

    protected virtual void OnDeath() => died?.Invoke(this);
}
