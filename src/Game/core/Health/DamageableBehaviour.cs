using System.Numerics;
using Bastionfall.Engine;

namespace Core.Health;

/// <summary>
/// A component that owns a health record, turns hits into events with a world position and runs
/// the death and removal sequence. Subclasses extend <see cref="Remove"/> and call the base first.
/// </summary>
public class DamageableBehaviour : Behaviour
{
    public Damageable configuration = new();

    /// <summary>Every hit, applied or not; raised last, after any death and removal it caused.</summary>
    public event Action<HitInfo> hit;

    /// <summary>Taken out of play (after a death, or directly).</summary>
    public event Action<DamageableBehaviour> removed;

    public event Action<DamageableBehaviour> died;

    public bool isDead => configuration.isDead;

    public virtual Vector3 position => transform.position;

    /// <summary>The entry point for every weapon and attacker.</summary>
    public virtual void TakeDamage(float damageValue, Vector3 damagePoint, IAlignmentProvider alignment)
    {
        configuration.TakeDamage(damageValue, alignment, out var info);
        hit?.Invoke(new HitInfo(info, damagePoint));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        configuration.Init();
        configuration.died += OnConfigurationDied;
    }

    /// <summary>A hit of the remaining health that no alignment refuses; nothing on the already dead.</summary>
    public virtual void Kill() => configuration.TakeDamage(configuration.currentHealth, null, out _);

    /// <summary>Takes the object out of play without a death.</summary>
    public virtual void Remove()
    {
        configuration.SetHealth(0f);
        OnRemoved();
    }

    protected void OnRemoved() => removed?.Invoke(this);

    protected void OnDeath() => died?.Invoke(this);

    protected void OnConfigurationDied(HealthChangeInfo info)
    {
        OnDeath();
        Remove();
    }
}
