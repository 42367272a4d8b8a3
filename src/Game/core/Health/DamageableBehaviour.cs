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

    // PERF: tower ranges and missiles subscribe to removal on every contact, listeners on pooled
    // enemies on every enabling; reused lists instead of a new invocation list each time.
    readonly ListenerList<Action<HitInfo>> m_Hit = new();
    // Room for the tower ranges, slows and missiles on an enemy at once, so the list rarely grows.
    readonly ListenerList<Action<DamageableBehaviour>> m_Removed = new(8);
    readonly ListenerList<Action<DamageableBehaviour>> m_Died = new();

    /// <summary>Every hit, applied or not; raised last, after any death and removal it caused.</summary>
    public event Action<HitInfo> hit
    {
        add => m_Hit.Add(value);
        remove => m_Hit.Remove(value);
    }

    /// <summary>Taken out of play (after a death, or directly).</summary>
    public event Action<DamageableBehaviour> removed
    {
        add => m_Removed.Add(value);
        remove => m_Removed.Remove(value);
    }

    public event Action<DamageableBehaviour> died
    {
        add => m_Died.Add(value);
        remove => m_Died.Remove(value);
    }

    public bool isDead => configuration.isDead;

    public virtual Vector3 position => transform.position;

    /// <summary>The entry point for every weapon and attacker.</summary>
    public virtual void TakeDamage(float damageValue, Vector3 damagePoint, IAlignmentProvider alignment)
    {
        configuration.TakeDamage(damageValue, alignment, out var info);
        m_Hit.Invoke(new HitInfo(info, damagePoint));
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

    protected void OnRemoved() => m_Removed.Invoke(this);

    protected void OnDeath() => m_Died.Invoke(this);

    protected void OnConfigurationDied(HealthChangeInfo info)
    {
        OnDeath();
        Remove();
    }
}
