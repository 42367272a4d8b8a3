/*
 * Checks how bodies move under gravity and spin, how colliders behave with and without an enabled
 * body, and what the debug view draws. Shapes are placed through the fixture helpers, the test
 * world is stepped, and the outcome is compared with values worked out by hand. The motion tests
 * run 50 steps of 0.02 s, exactly one second, so a rate per second can be read directly as the
 * expected change. xUnit builds a new instance for each test, so no two share a world.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;
using P = Bastionfall.Engine.Physics;

namespace Bastionfall.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    [Fact]
    public void Gravity_accelerates_a_dynamic_body_each_fixed_step()
    {
        var ball = Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var body = ball.Dynamic(new Vector3(1f, 0f, 0f), gravity: true);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), P.gravity);

        m_Tw.FixedSteps(50);

        // Velocity first, then position, each 0.02 s step: y = 10 − g·dt²·(1 + 2 + … + 50).
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        // The steps 1 to 50 sum to 1275, so the fall is 9.81 · 0.0004 · 1275 ≈ 5.003 and the ball
        // ends near y = 4.997.
        Assert.Equal(10f - 9.81f * 0.0004f * 1275f, ball.transform.position.Y, 3);
        Assert.Equal(1f, ball.transform.position.X, 3);
    }

    [Fact]
    public void Bodies_without_gravity_or_kinematic_ones_are_not_pulled_down()
    {
        P.gravity = new Vector3(0f, -1f, 0f);
        var floating = Sphere("Floating", Vector3.Zero).Dynamic(Vector3.Zero, gravity: false);
        var moved = Sphere("Moved", new Vector3(5f, 0f, 0f)).Kinematic();
        // If a kinematic body were moved by its velocity it would end at x = 8 after the second;
        // it must stay at 5.
        moved.velocity = new Vector3(3f, 0f, 0f);
        var falling = Sphere("Falling", new Vector3(-5f, 0f, 0f)).Dynamic(Vector3.Zero, gravity: true);

        m_Tw.FixedSteps(50);

        Assert.Equal(Vector3.Zero, floating.transform.position);
        Assert.Equal(new Vector3(5f, 0f, 0f), moved.transform.position);
        Assert.Equal(-1f, falling.velocity.Y, 3);
    }

    [Fact]
    public void Angular_velocity_turns_a_dynamic_body_in_degrees_per_second()
    {
        var body = Sphere("Spinner", Vector3.Zero).Dynamic(Vector3.Zero);
        body.angularVelocity = new Vector3(0f, 90f, 0f);
        m_Tw.FixedSteps(50);
        var f = body.transform.forward;
        // 90 degrees in one second is a quarter turn about Y, which brings forward onto +X. Read
        // as radians, the same number would leave X near 0.89.
        Assert.Equal(1f, f.X, 3);
        Assert.Equal(0f, f.Z, 3);
    }

    [Fact]
    public void A_disabled_body_leaves_its_colliders_static_and_still()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var rock = Sphere("Rock", new Vector3(0.5f, 3f, 0f), 0.25f);
        var body = rock.Dynamic(Vector3.Zero, gravity: true);
        body.enabled = false;
        m_Tw.FixedSteps(2);
        Assert.Null(rock.attachedBody);
        Assert.Equal(3f, rock.transform.position.Y);

        // Now inside the zone, but with its body disabled the rock counts as static, and two
        // static colliders make no pair.
        rock.transform.position = new Vector3(0.5f, 0f, 0f);
        m_Tw.FixedSteps();
        Assert.Empty(log.events);
        body.enabled = true;
        // Enabling the body attaches the collider at once, before any step has run.
        Assert.Same(body, rock.attachedBody);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Rock" }, log.events);
    }

    [Fact]
    public void A_large_static_ground_meets_bodies_anywhere_on_it()
    {
        var ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        var log = ground.Log();
        // The ground's top is at y = 0 and the ball's lowest point at −0.05, so they overlap far
        // from the ground's centre.
        var a = Sphere("A", new Vector3(-150f, 0.2f, 120f), 0.25f);
        a.Kinematic();
        var b = Sphere("B", new Vector3(170f, 0.2f, -60f), 0.25f);
        b.Kinematic();
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter collision A", "enter collision B" }, log.events.OrderBy(e => e));
    }

    [Fact]
    public void The_debug_view_draws_solid_and_trigger_colliders_in_their_colours()
    {
        Sphere("Solid", Vector3.Zero, 1f);
        Box("Zone", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        Capsule("Pillar", new Vector3(-5f, 0f, 0f), 0.5f, 3f);
        var debug = RenderWorld.Of(m_Tw.world).debug;

        debug.Collect();

        var pw = PhysicsWorld.Of(m_Tw.world);
        // The zone's box spans x from 4.5 to 5.5; the limit of 4.4 leaves a margin and still
        // excludes the other two shapes.
        Assert.Contains(debug.lines, l => l.color.Equals(pw.triggerColor) && l.from.X >= 4.4f);
        Assert.Contains(debug.lines, l => l.color.Equals(pw.solidColor) && l.from.X <= -4.4f);
        Assert.Contains(debug.lines, l => l.color.Equals(pw.solidColor) && FloatMath.Abs(l.from.X) <= 1.01f);
        Assert.DoesNotContain(debug.lines, l => l.color.Equals(pw.triggerColor) && l.from.X < 4.4f);
    }
}
