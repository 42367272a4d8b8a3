/*
 * Checks what a fixed step reports about touching colliders: event, contact point, normal,
 * separation and relative velocity. A test places colliders through the fixture, gives one of them
 * a body, attaches a log, runs steps and then reads the log, so the log must be attached before
 * the steps whose events it should hold. The expected normals point from the other collider
 * towards the one that owns the log.
 */
using System.Numerics;
using Bastionfall.Engine;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;

namespace Bastionfall.Engine.Tests.Physics;

public sealed class ContactPointTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sphere_resting_on_a_box_touches_its_top_with_opposite_normals_on_each_side()
    {
        var floor = Box("Floor", Vector3.Zero, new Vector3(4f, 1f, 4f));
        var floorLog = floor.Log();
        // The ball's lowest point is 0.95 - 0.5 = 0.45 and the floor's top is 0.5, so they overlap
        // by 0.05. The contact point lies halfway between the two surfaces, at y = 0.475.
        var ball = Sphere("Ball", new Vector3(0.5f, 0.95f, -0.25f), 0.5f);
        ball.Kinematic();
        var ballLog = ball.Log();

        m_Tw.FixedSteps();

        Assert.Equal(new[] { "enter collision Floor" }, ballLog.events);
        Assert.Equal(new[] { "enter collision Ball" }, floorLog.events);
        var c = Assert.Single(ballLog.contacts);
        Near(Axes.up, c.normal);
        Near(new Vector3(0.5f, 0.475f, -0.25f), c.point);
        Assert.Equal(-0.05f, c.separation, 3);
        var d = Assert.Single(floorLog.contacts);
        Near(-Axes.up, d.normal);
        Near(c.point, d.point);
    }

    [Fact]
    public void A_ball_dropped_on_a_box_hits_its_top_once()
    {
        var floor = Box("Floor", Vector3.Zero, new Vector3(4f, 1f, 4f));
        var ball = Sphere("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        ball.Dynamic(Vector3.Zero, gravity: true);
        var log = ball.Log();

        m_Tw.FixedSteps(50);

        // No solver: it falls through and out again.
        Assert.Equal(new[] { "enter collision Floor", "exit collision Floor" }, log.events);
        var c = Assert.Single(log.contacts);
        Near(Axes.up, c.normal);
        Assert.InRange(c.point.Y, 0.35f, 0.55f);
        // The ball's own Y velocity is negative here, so a positive value means the other
        // collider's velocity minus the listener's.
        Assert.True(log.relativeVelocities[0].Y > 3f, "the floor comes up at the falling ball");
        Assert.NotNull(floor);
    }

    [Fact]
    public void A_fast_ball_that_jumps_a_thin_wall_reports_the_contact_where_it_crossed()
    {
        Box("Wall", Vector3.Zero, new Vector3(0.1f, 2f, 2f));
        // The ball's leading edge starts at x = -0.6 and the wall's near face is at -0.05. The
        // expected point is on that near face, not where the ball ends the step.
        var ball = Sphere("Ball", new Vector3(-0.7f, 0.3f, 0f), 0.1f);
        ball.Dynamic(new Vector3(60f, 0f, 0f));
        var log = ball.Log();

        m_Tw.FixedSteps();

        Assert.Equal(new[] { "enter collision Wall" }, log.events);
        var c = Assert.Single(log.contacts);
        Near(-Vector3.UnitX, c.normal);
        Near(new Vector3(-0.05f, 0.3f, 0f), c.point);
    }

    [Fact]
    public void Two_boxes_stacked_touch_along_the_shared_face()
    {
        var lower = Box("Lower", Vector3.Zero, new Vector3(2f, 1f, 2f));
        // The upper box's underside is at 0.98 - 0.5 = 0.48, which is 0.02 below the lower box's
        // top at 0.5.
        var upper = Box("Upper", new Vector3(0f, 0.98f, 0f), new Vector3(1f, 1f, 1f));
        upper.Kinematic();
        var log = upper.Log();
        m_Tw.FixedSteps();
        var c = Assert.Single(log.contacts);
        Near(Axes.up, c.normal);
        Assert.Equal(-0.02f, c.separation, 3);
        Assert.InRange(c.point.Y, 0.45f, 0.52f);
        Assert.NotNull(lower);
    }
}
