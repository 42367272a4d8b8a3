/*
 * Checks that weaving rockets behave alike whatever the frame rate. RocketFlightTests fires forty
 * rockets in turn over a ground slab and expects each to damage its target at 30, 60 and 144
 * frames a second. RocketWeaveTests flies one rocket for 0.3 s at several rates and compares
 * position and heading with the 30 fps run. Both use RocketTemplate, so a change to its speeds or
 * weave settings affects both classes.
 */
using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Towers.Projectiles;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

/// <summary>Weaving rockets as the rocket pod fires them, over solid ground, at several frame rates.</summary>
public sealed class RocketFlightTests : IDisposable
{
    static readonly Vector3 k_Muzzle = new(0f, 1.35f, 0f);

    /// <summary>
    /// A fixed seed makes the random weaves repeat, so a failing run can be reproduced.
    /// </summary>
    readonly GameTestWorld m_Tw = new(seed: 21);

    public RocketFlightTests()
    {
        ProjectileFixture.Pools();
        var ground = new SceneObject("ground");
        // The slab is one unit thick and centred at -0.5, which puts its top at y = 0, 1.35 below
        // the muzzle.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
    }

    public void Dispose() => m_Tw.Dispose();

    internal static WobblingHomingProjectile RocketTemplate()
    {
        var r = ProjectileFixture.Template<WobblingHomingProjectile>("rocket", radius: 0.14f, configure: t =>
        {
            t.AddComponent<Damager>().damage = 1f;
            t.AddComponent<ContactDestroyer>();
        });
        r.startSpeed = 8f;
        r.acceleration = 14f;
        r.leadTarget = true;
        r.wobbleTimeRange = new Vector2(0.15f, 0.35f);
        r.wobbleMagnitude = 9f;
        r.turningTime = 0.2f;
        return r;
    }

    /// <summary>Fires one rocket after another at a target on the ground; how many of them hit it.</summary>
    int Hits(int framesPerSecond, int rockets, Vector3 targetAt)
    {
        // With 1 damage a hit, forty rockets take at most a sliver of 10,000 health, so the target
        // outlives the whole run.
        var target = ProjectileFixture.ArmouredTarget(targetAt, health: 10_000f);
        var template = RocketTemplate();
        var frame = 1f / framesPerSecond;
        var hits = 0;
        for (var i = 0; i < rockets; i++)
        {
            var before = target.configuration.currentHealth;
            var rocket = ProjectileFixture.Copy(template);
            rocket.SetHomingTarget(target);
            rocket.FireAtPoint(k_Muzzle, target.position);
            // Each rocket gets at most 3 s of game time, and the loop ends early once it is out of
            // play.
            for (var t = 0f; t < 3f && rocket.sceneObject.activeSelf; t += frame)
                m_Tw.StepBy(frame);
            if (target.configuration.currentHealth < before)
                hits++;
            // A rocket still flying is put back now, or it could hit during the next rocket's turn
            // and be counted for it.
            if (rocket.sceneObject.activeSelf)
                Poolable.TryPool(rocket.sceneObject);
        }
        return hits;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Every_rocket_reaches_its_target_at_any_frame_rate(int framesPerSecond)
    {
        const int rockets = 40;
        Assert.Equal(rockets, Hits(framesPerSecond, rockets, new Vector3(3f, 0.5f, 5f)));
    }
}

public sealed class RocketWeaveTests
{
    /// <summary>Where a rocket fired at a far target is, and where it heads, 0.3 s after launch.</summary>
    static (Vector3 position, Vector3 heading) Weave(int framesPerSecond)
    {
        // The world is created inside the method with the same seed, so each rate starts from the
        // same state and draws the same weave.
        using var tw = new GameTestWorld(seed: 8);
        ProjectileFixture.Pools();
        var target = ProjectileFixture.ArmouredTarget(new Vector3(0f, 1f, 40f));
        var rocket = ProjectileFixture.Copy(RocketFlightTests.RocketTemplate());
        // Equal ends pin the weave to 0.5 s, so the rocket is still weaving when sampled at 0.3 s.
        rocket.wobbleTimeRange = new Vector2(0.5f, 0.5f);
        rocket.SetHomingTarget(target);
        rocket.FireAtPoint(new Vector3(0f, 1f, 0f), target.position);
        // Gives 9, 18, 36 and 72 frames for 30, 60, 120 and 240 fps, each exactly 0.3 s; a rate
        // that is not a multiple of 10 would be cut short by the integer division.
        for (var i = 0; i < framesPerSecond * 3 / 10; i++)
            tw.StepBy(1f / framesPerSecond);
        Assert.Equal(WobblingHomingProjectile.State.Wobbling, rocket.state);
        var body = rocket.GetComponent<Body>();
        return (body.position, Vector3.Normalize(body.velocity));
    }

    [Fact]
    public void The_weave_follows_game_time_not_frames()
    {
        var slow = Weave(30);
        foreach (var fps in new[] { 60, 120, 240 })
        {
            var fast = Weave(fps);
            // A dot product of 0.9999 allows about 0.8 degrees between the headings.
            Assert.True(Vector3.Dot(slow.heading, fast.heading) > 0.9999f, $"heading at {fps} fps");
            Assert.True(Vector3.Distance(slow.position, fast.position) < 0.15f, $"position at {fps} fps");
        }
        // It weaves, but within its largest angle of the launch line (straight along +z).
        var offLine = FloatMath.Acos(Vector3.Dot(slow.heading, Vector3.UnitZ)) * MathUtil.Rad2Deg;
        // The 9 repeats the template's wobbleMagnitude and must change with it; the upper bound
        // comes to 12.78 degrees, and the lower one rejects a perfectly straight flight.
        Assert.InRange(offLine, 0.01f, 9f * 1.42f);
    }
}
