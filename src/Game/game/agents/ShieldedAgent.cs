using System.Numerics;
using Core.Health;

namespace TowerDefense.Agents;

/// <summary>
/// An attacking agent behind a shield that blunts every hit: each hit loses
/// <see cref="shieldBlock"/>, but at least <see cref="minimumDamageFraction"/> of it always gets
/// through. A hail of light shots barely scratches it; heavy ones still bite. A kill without a hit
/// (<see cref="DamageableBehaviour.Kill"/>) is not blunted.
/// </summary>
public class ShieldedAgent : AttackingAgent
{
    /// <summary>Damage taken off each hit.</summary>
    public float shieldBlock = 3f;

    /// <summary>The share of a hit that gets through however small it is.</summary>
    public float minimumDamageFraction = 0.25f;

    public override void TakeDamage(float damageValue, Vector3 damagePoint, IAlignmentProvider alignment) =>
        base.TakeDamage(BluntedDamage(damageValue), damagePoint, alignment);

    /// <summary>What is left of a hit of <paramref name="damage"/> after the shield; heals (negative damage) pass untouched.</summary>
    public float BluntedDamage(float damage) =>
        damage <= 0f ? damage : FloatMath.Max(damage - shieldBlock, damage * minimumDamageFraction);
}
