using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;

namespace TowerDefense.Towers.Projectiles;

/// <summary>
/// Area damage on impact: every targetable collider within <see cref="attackRange"/> of the
/// object when it collides takes <see cref="damageAmount"/>. It counts colliders, so a target
/// with two colliders in the sphere is hit twice. It leaves removing the projectile to others.
/// </summary>
public class SplashDamager : Behaviour
{
    const int k_MaxColliders = 64;

    public float attackRange = 0.6f;
    public float damageAmount;

    /// <summary>Layers searched for victims.</summary>
    public int mask = Layers.AllMask;

    public SerializableIAlignmentProvider alignment;

    // PERF: one buffer for every splash; colliders past the 64th are not seen.
    static readonly Collider[] s_Enemies = new Collider[k_MaxColliders];

    public float damage => damageAmount;

    public IAlignmentProvider alignmentProvider => alignment?.GetInterface();

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        var centre = transform.position;
        var count = Physics.OverlapSphere(centre, attackRange, s_Enemies, mask);
        var damageAlignment = alignmentProvider;
        for (var i = 0; i < count; i++)
        {
            var targetable = s_Enemies[i].sceneObject.GetComponent<Targetable>();
            if (targetable is not null)
                targetable.TakeDamage(damageAmount, targetable.position, damageAlignment);
        }
        // Let go of the colliders so an old level's objects are not held by the shared buffer.
        Array.Clear(s_Enemies, 0, count);
    }
}
