using Bastionfall.Engine;
using Core.Health;

namespace ActionGameFramework.Health;

/// <summary>
/// The receiving side of contact damage: the health component that takes it and a multiplier
/// (a weak spot, an armoured part).
/// </summary>
public abstract class DamageZone : Behaviour
{
    /// <summary>Looked up on this object the first time it is needed when not set.</summary>
    public DamageableBehaviour damageableBehaviour;

    public float damageScale = 1f;

    public float ScaleDamage(float damage) => damageScale * damage;

    /// <summary>Applies a damager's damage, scaled, at <paramref name="point"/>, and tells the damager.</summary>
    protected void ApplyDamage(Damager damager, System.Numerics.Vector3 point)
    {
        if (!IsAlive(damageableBehaviour))
            damageableBehaviour = GetComponent<DamageableBehaviour>();
        if (damageableBehaviour is null)
        {
            Log.Error($"[DAMAGE] The damage zone on '{name}' has no health component to damage.");
            return;
        }
        damageableBehaviour.TakeDamage(ScaleDamage(damager.damage), point, damager.alignmentProvider);
        damager.HasDamaged(point, damageableBehaviour.configuration.alignmentProvider);
    }
}
