/*
 * Fires small, fast shots at or past an enemy and compares the exact enter and exit events heard,
 * to show that contacts are found along the path of a step and not just at its ends. The shots
 * start at x = -0.7 and end their first step at 0.5, on either side of an enemy of radius 0.3 at
 * the origin. The last test contrasts two ways of moving a body: setting its position, which skips
 * what lies between, and MovePosition, which sweeps it.
 */
using System.Numerics;
using Bastionfall.Engine;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;

namespace Bastionfall.Engine.Tests.Physics;

/// <summary>A 60 units-per-second projectile moves 1.2 units a step: more than a 0.3-radius enemy is wide.</summary>
public sealed class TunnellingTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    public enum Shot
    {
        Sphere,
        Capsule,
        Box,
    }

    static Collider MakeShot(Shot shape, bool trigger)
    {
        var o = new SceneObject("Shot");
        o.transform.position = new Vector3(-0.7f, 0f, 0f);
        Collider c;
        switch (shape)
        {
            case Shot.Sphere:
                c = o.AddComponent<SphereCollider>();
                ((SphereCollider)c).radius = 0.05f;
                break;
            case Shot.Capsule:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.radius = 0.04f;
                cap.height = 0.3f;
                // The capsule flies lengthways: with half its height, 0.15, ahead and behind, it
                // spans 0.35 to 0.65 after one step and so is clear of the enemy's edge at 0.3.
                cap.axis = 0;
                c = cap;
                break;
            default:
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(0.1f);
                c = box;
                break;
        }
        c.isTrigger = trigger;
        c.Dynamic(new Vector3(60f, 0f, 0f));
        return c;
    }

    [Theory]
    [InlineData(Shot.Sphere, true, false, "trigger")]
    [InlineData(Shot.Sphere, false, false, "collision")]
    [InlineData(Shot.Capsule, false, false, "collision")]
    [InlineData(Shot.Box, true, false, "trigger")]
    [InlineData(Shot.Sphere, false, true, "collision")]
    [InlineData(Shot.Box, false, true, "collision")]
    public void A_fast_projectile_meets_the_enemy_it_passes_through_within_one_step(Shot shape, bool triggerShot,
        bool capsuleEnemy, string kind)
    {
        Collider enemy = capsuleEnemy
            ? Capsule("Enemy", Vector3.Zero, 0.3f, 1.8f)
            : Sphere("Enemy", Vector3.Zero, 0.3f);
        enemy.Kinematic();
        var enemyLog = enemy.Log();
        var shot = MakeShot(shape, triggerShot);
        var shotLog = shot.Log();

        m_Tw.FixedSteps();
        // This holds for the solid shots too: a collision with the enemy is reported, but does not
        // hold the shot back.
        Assert.True(shot.transform.position.X > 0.45f, "the shot ends the step beyond the enemy");
        Assert.Equal(new[] { $"enter {kind} Shot" }, enemyLog.events);
        Assert.Equal(new[] { $"enter {kind} Enemy" }, shotLog.events);

        m_Tw.FixedSteps(2);
        Assert.Equal(new[] { $"enter {kind} Shot", $"exit {kind} Shot" }, enemyLog.events);
    }

    [Theory]
    [InlineData(Shot.Sphere)]
    [InlineData(Shot.Capsule)]
    [InlineData(Shot.Box)]
    public void A_fast_projectile_that_passes_beside_the_enemy_meets_nothing(Shot shape)
    {
        // The enemy's nearest edge is at z = 0.45 - 0.3 = 0.15, while the shots reach at most 0.05
        // to the side, so a sweep that is too wide by 0.1 would fail here.
        var enemy = Sphere("Enemy", new Vector3(0f, 0f, 0.45f), 0.3f);
        enemy.Kinematic();
        var log = enemy.Log();
        MakeShot(shape, true);
        m_Tw.FixedSteps(3);
        Assert.Empty(log.events);
    }

    [Fact]
    public void A_shot_fired_from_inside_the_enemy_leaves_it()
    {
        var enemy = Sphere("Enemy", new Vector3(-0.7f, 0f, 0f), 0.3f);
        enemy.Kinematic();
        var log = enemy.Log();
        // The shot starts at the enemy's centre and is 1.2 away after one step. It must still be
        // heard entering once and leaving once.
        MakeShot(Shot.Sphere, true);
        m_Tw.FixedSteps(3);
        Assert.Equal(new[] { "enter trigger Shot", "exit trigger Shot" }, log.events);
    }

    [Fact]
    public void A_teleported_body_does_not_touch_what_lies_between_but_a_moved_one_does()
    {
        var zone = Sphere("Zone", Vector3.Zero, 0.5f, trigger: true);
        var log = zone.Log();
        var walker = Sphere("Walker", new Vector3(-5f, 0f, 0f), 0.1f);
        var body = walker.Kinematic();
        m_Tw.FixedSteps();

        body.position = new Vector3(5f, 0f, 0f);
        m_Tw.FixedSteps(2);
        Assert.Empty(log.events);

        // The same stretch is crossed backwards, now swept. The body arrives within one step, and
        // the exit follows in the step after the enter.
        body.MovePosition(new Vector3(-5f, 0f, 0f));
        m_Tw.FixedSteps();
        Assert.Equal(new Vector3(-5f, 0f, 0f), walker.transform.position);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker" }, log.events);
    }
}
