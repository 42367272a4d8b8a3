/*
 * Checks the area damage dealt when a shell lands. Targets are placed in a ring with Around, then
 * Drop builds a small ground slab and a shell falling onto it, and twenty physics steps carry the
 * shell through its landing. Health left on each target shows who was reached: range, side, layer
 * mask, number of colliders and the cap of 64 colliders all play a part. Targets start with 100
 * health, so the loss equals the damage times the hits counted.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Health;
using TowerDefense.Towers.Projectiles;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

public sealed class SplashDamagerTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>A shell dropping onto a ground slab at the origin, splashing when it lands.</summary>
    static SplashDamager Drop(float radius, float amount, SimpleAlignment alignment = null, int mask = Layers.AllMask)
    {
        var ground = new SceneObject("ground");
        // The slab's top is at y = -0.5. The shell's underside starts at 0.9 and falls at 10 units
        // a second, so it lands after about 0.14 s, well within the 0.4 s that the tests run.
        ground.transform.position = new Vector3(0f, -0.6f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);

        var shell = new SceneObject("shell");
        shell.transform.position = new Vector3(0f, 1f, 0f);
        shell.AddComponent<SphereCollider>().radius = 0.1f;
        var body = shell.AddComponent<Body>();
        body.velocity = new Vector3(0f, -10f, 0f);
        body.useGravity = false;
        var splash = shell.AddComponent<SplashDamager>();
        splash.attackRange = radius;
        splash.damageAmount = amount;
        splash.alignment = WeaponFixture.Side(alignment);
        splash.mask = mask;
        return splash;
    }

    static Targetable Around(float distance, float degrees, float radius = 0.2f, SimpleAlignment alignment = null)
    {
        // Angles run from +z towards +x: 0 degrees is straight ahead and 90 is to the right, at
        // ground height y = 0.
        var a = degrees * MathUtil.Deg2Rad;
        return WeaponFixture.Target(new Vector3(FloatMath.Sin(a), 0f, FloatMath.Cos(a)) * distance, 100f, alignment,
            radius: radius);
    }

    [Fact]
    public void A_splash_of_radius_3_hurts_the_five_enemies_around_it_and_not_the_one_beyond()
    {
        var (player, enemy, _) = WeaponFixture.Sides();
        var inside = new List<Targetable>();
        // Distances go from 1.5 to 2.5 in quarters and the angles are 72 degrees apart, so the
        // five surround the shell well inside the radius of 3.
        for (var i = 0; i < 5; i++)
            inside.Add(Around(1.5f + 0.25f * i, 72f * i, alignment: enemy));
        // At 3.5 with a radius of 0.2, its nearest edge is 3.3 away, so not even its rim is in
        // range.
        var beyond = Around(3.5f, 30f, alignment: enemy);
        // Well within range, so only its side, shared with the splash, can spare it.
        var friend = Around(2f, 200f, alignment: player);
        var splash = Drop(3f, 20f, player);

        m_Tw.PhysicsStep(20);

        Assert.All(inside, t => Assert.Equal(80f, t.configuration.currentHealth));
        Assert.Equal(100f, beyond.configuration.currentHealth);
        Assert.Equal(100f, friend.configuration.currentHealth);
        // Splashing does not take the shell out of play.
        Assert.True(splash.sceneObject.activeSelf);
        Assert.Equal(20f, splash.damage);
    }

    [Fact]
    public void Every_collider_counts_so_a_target_with_two_in_the_sphere_is_hurt_twice()
    {
        var twin = Around(1f, 90f);
        twin.sceneObject.AddComponent<CapsuleCollider>().radius = 0.2f;
        // A collider on a child object without a targetable of its own hurts nobody.
        var part = new SceneObject("part", twin.transform);
        part.AddComponent<SphereCollider>().radius = 0.2f;
        Drop(3f, 10f);

        m_Tw.PhysicsStep(20);

        // Two colliders at 10 each leave 80; if the child's sphere counted as well, 70 would be
        // left.
        Assert.Equal(80f, twin.configuration.currentHealth);
    }

    [Fact]
    public void Only_layers_in_the_mask_are_searched()
    {
        var seen = Around(1f, 0f);
        var hidden = Around(1f, 180f);
        // Both targets stand one unit away, so the layer is the only thing that can tell them
        // apart.
        hidden.sceneObject.layer = 5;
        Drop(3f, 10f, mask: ~Layers.Bit(5));

        m_Tw.PhysicsStep(20);

        Assert.Equal(90f, seen.configuration.currentHealth);
        Assert.Equal(100f, hidden.configuration.currentHealth);
    }

    [Fact]
    public void Past_64_colliders_the_rest_are_not_seen()
    {
        var targets = new List<Targetable>();
        // Seventy balls on a circle of radius 2 sit about 0.18 apart; with a radius of 0.05 they
        // do not touch.
        for (var i = 0; i < 70; i++)
            targets.Add(Around(2f, i * 360f / 70f, radius: 0.05f));
        // The shell and its ground on a layer of their own, left out of the search.
        var splash = Drop(3f, 10f, mask: ~Layers.Bit(6));
        // Must happen before the first step: left in the search, the shell and ground could use up
        // places among the 64 and lower the count.
        splash.sceneObject.layer = 6;
        SceneObject.FindFirst<BoxCollider>().sceneObject.layer = 6;

        m_Tw.PhysicsStep(20);

        // Only the number is checked, as which six targets are left out is not part of the rule.
        Assert.Equal(64, targets.Count(t => t.configuration.currentHealth < 100f));
    }
}
