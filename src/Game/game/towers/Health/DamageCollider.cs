/*
 * Each collision enter looks for a damager on the colliding scene object and passes it, with the
 * averaged contact point, to the base zone's scaled damage step.
 */
using System.Numerics;
using Bastionfall.Engine;

namespace ActionGameFramework.Health;

/// <summary>A damage zone hurt by solid collisions with damagers, at the mean contact point.</summary>
public class DamageCollider : DamageZone
{
    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        var damager = collision.sceneObject?.GetComponent<Damager>();
        if (damager is null)
            return;
        ApplyDamage(damager, MeanContactPoint(collision));
    }

    static Vector3 MeanContactPoint(Collision collision)
    {
        var count = collision.contactCount;
        // Without contacts the division would be zero by zero and give NaN, so the hit is placed
        // at the origin.
        if (count == 0)
            return Vector3.Zero;
        var sum = Vector3.Zero;
        for (var i = 0; i < count; i++)
            sum += collision.GetContact(i).point;
        return sum / count;
    }
}
