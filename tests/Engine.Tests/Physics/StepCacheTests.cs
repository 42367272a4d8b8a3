using System.Numerics;
using Bastionfall.Engine;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;

namespace Bastionfall.Engine.Tests.Physics;

/// <summary>The step keeps what it knows of colliders that did not change; changes must still reach it.</summary>
public sealed class StepCacheTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    [Fact]
    public void A_move_that_a_query_has_already_seen_is_still_swept_by_the_next_step()
    {
        var zone = Sphere("Zone", Vector3.Zero, 0.5f, trigger: true);
        var log = zone.Log();
        var walker = Sphere("Walker", new Vector3(-3f, 0f, 0f), 0.1f);
        walker.Kinematic();
        m_Tw.FixedSteps();

        walker.transform.position = new Vector3(3f, 0f, 0f);
        var found = new Collider[4];
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.5f, found));
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker" }, log.events);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Walker", "exit trigger Walker" }, log.events);
    }

    [Fact]
    public void Switching_a_body_between_kinematic_and_dynamic_starts_and_stops_its_integration()
    {
        var ball = Sphere("Ball", Vector3.Zero);
        var body = ball.Dynamic(new Vector3(5f, 0f, 0f));
        m_Tw.FixedSteps(10);
        var moved = ball.transform.position.X;
        Assert.True(moved > 0.5f);

        body.isKinematic = true;
        m_Tw.FixedSteps(10);
        Assert.Equal(moved, ball.transform.position.X);

        body.isKinematic = false;
        m_Tw.FixedSteps(10);
        Assert.True(ball.transform.position.X > moved + 0.5f);
    }

    [Fact]
    public void A_body_added_above_a_still_collider_makes_it_move_with_the_body()
    {
        var zone = Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var log = zone.Log();
        var parent = new SceneObject("Cart");
        var wheel = Sphere("Wheel", Vector3.Zero, 0.2f, parent: parent.transform);
        m_Tw.FixedSteps(3);
        Assert.Empty(log.events);
        Assert.Null(wheel.attachedBody);

        var body = parent.AddComponent<Body>();
        body.isKinematic = true;
        m_Tw.FixedSteps();
        Assert.Same(body, wheel.attachedBody);
        Assert.Equal(new[] { "enter trigger Wheel" }, log.events);

        body.enabled = false;
        Assert.Null(wheel.attachedBody);
    }

    [Fact]
    public void Changing_the_cell_size_files_still_bodies_again()
    {
        var zone = Sphere("Zone", new Vector3(10f, 0f, 10f), 1f, trigger: true);
        var log = zone.Log();
        var rest = Sphere("Rest", new Vector3(-10f, 0f, -10f), 0.3f);
        rest.Kinematic();
        m_Tw.FixedSteps(2);

        Engine.Physics.world.cellSize = 1.5f;
        zone.transform.position = new Vector3(-10f, 0f, -10f);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Rest" }, log.events);
    }
}
