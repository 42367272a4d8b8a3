using Bastionfall.Engine;

namespace ActionGameFramework.Health;

/// <summary>A damage zone hurt by damagers entering its trigger, at the point of the damager's collider nearest the damager.</summary>
public class DamageTrigger : DamageZone
{
    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var damager = other.GetComponent<Damager>();
        if (damager is null)
            return;
        ApplyDamage(damager, other.ClosestPoint(damager.transform.position));
    }
}
