using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;

namespace ActionGameFramework.Health;

/// <summary>
/// Sits on whatever hurts (a projectile): an amount and an alignment that the receiving damage
/// zones apply, and an optional effect played where it collides.
/// </summary>
public class Damager : Behaviour
{
    /// <summary>Dealt per contact, before the receiving zone's scale.</summary>
    public float damage;

    /// <summary>A zone applied this damager's damage at the point given.</summary>
    public event Action<Vector3> hasDamaged;

    /// <summary>Chance in [0, 1] that a collision plays <see cref="collisionParticles"/>.</summary>
    public float chanceToSpawnCollisionPrefab = 1f;

    /// <summary>Effect template, optional.</summary>
    public ParticleSystem collisionParticles;

    public SerializableIAlignmentProvider alignment;

    public IAlignmentProvider alignmentProvider => alignment?.GetInterface();

    /// <summary>Sets the amount; a negative amount is ignored.</summary>
    public void SetDamage(float damageAmount)
    {
        if (damageAmount < 0f)
            return;
        damage = damageAmount;
    }

    /// <summary>Called by the zone that applied the damage.</summary>
    public void HasDamaged(Vector3 point, IAlignmentProvider otherAlignment) => hasDamaged?.Invoke(point);

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        // Played whether or not anything was hurt.
        if (collisionParticles is null || Rng.Range(0f, 1f) > chanceToSpawnCollisionPrefab)
            return;
        var effect = Poolable.TryGetPoolable<ParticleSystem>(collisionParticles.sceneObject);
        if (effect is null)
            return;
        effect.transform.position = transform.position;
        effect.Play();
    }
}
