/*
 * Changes a small physics world between fixed steps and checks that the next step, or a query made
 * before it, takes the change into account. The tests that watch events build their shapes, step
 * so that the world already knows them, make a change, step again and compare the zone's log with
 * the exact events expected. Without that earlier step nothing would have been kept that could go
 * stale. Two tests ask queries instead: one compares two ways of answering the same questions, the
 * other has one trigger handler look for what another has just moved.
 */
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

        // Neither end of this move touches the zone: the two radii add up to 0.6 and both ends lie
        // 3 away. Only a sweep from -3 to 3 can report the enter.
        walker.transform.position = new Vector3(3f, 0f, 0f);
        var found = new Collider[4];
        // The query must come before the step, so that it is the first to see the new place while
        // the step still has to sweep from the old one. It finds the walker alone, as the zone is
        // 3 away and the radii add up to 1.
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
        // A step lasts 0.02 s, so ten of them at 5 units a second cover about 1 unit, twice what
        // is asserted.
        m_Tw.FixedSteps(10);
        var moved = ball.transform.position.X;
        Assert.True(moved > 0.5f);

        body.isKinematic = true;
        m_Tw.FixedSteps(10);
        Assert.Equal(moved, ball.transform.position.X);

        // No velocity is set again: the ball has to go on with one that outlived its time as a
        // kinematic body.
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

        // The wheel lay inside the zone all along, but with no body on either side nothing was
        // reported. The new body must make the pair report, though no transform has moved.
        var body = parent.AddComponent<Body>();
        body.isKinematic = true;
        m_Tw.FixedSteps();
        Assert.Same(body, wheel.attachedBody);
        Assert.Equal(new[] { "enter trigger Wheel" }, log.events);

        body.enabled = false;
        Assert.Null(wheel.attachedBody);
    }

    [Fact]
    public void Warping_a_body_carries_its_child_colliders_without_sweeping_but_not_those_of_a_body_below()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(1f, 4f, 4f), trigger: true);
        var log = zone.Log();
        var cart = new SceneObject("Cart");
        cart.transform.position = new Vector3(-5f, 0f, 0f);
        var body = cart.AddComponent<Body>();
        body.isKinematic = true;
        Sphere("Wheel", new Vector3(-5f, 0f, 0f), 0.2f, parent: cart.transform);
        var rider = Sphere("Rider", new Vector3(-5f, 1f, 0f), 0.2f, parent: cart.transform);
        rider.Kinematic();
        m_Tw.FixedSteps();

        // The parent transform takes both children along. The wheel belongs to the warped body and
        // jumps from -5 to 5 unswept, so its name must be missing from the log.
        body.position = new Vector3(5f, 0f, 0f);
        m_Tw.FixedSteps();
        // The rider has a body of its own, which was not warped: it swept through the zone.
        Assert.Equal(new[] { "enter trigger Rider" }, log.events);
    }

    [Fact]
    public void Changing_the_cell_size_files_still_bodies_again()
    {
        var zone = Sphere("Zone", new Vector3(10f, 0f, 10f), 1f, trigger: true);
        var log = zone.Log();
        var rest = Sphere("Rest", new Vector3(-10f, 0f, -10f), 0.3f);
        rest.Kinematic();
        m_Tw.FixedSteps(2);

        // Rest does not move in this test, so the change of size alone has to get it filed under
        // the new cells. The zone then lands on top of it and must find it there.
        Engine.Physics.world.cellSize = 1.5f;
        zone.transform.position = new Vector3(-10f, 0f, -10f);
        m_Tw.FixedSteps();
        Assert.Equal(new[] { "enter trigger Rest" }, log.events);
    }

    /// <summary>
    /// A field of shapes (some a grid wrap apart, one too big for the grid), stepped, then partly
    /// moved, added to and switched off: every query answers through the grids exactly as a walk
    /// over every collider does (same colliders, same order, same distances).
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Queries_through_the_grids_answer_as_a_walk_over_every_collider(int seed)
    {
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 Somewhere() => new(rng.Next(3) * 512f + R(-20f, 20f), R(-3f, 3f), R(-20f, 20f));
        var all = new List<Collider>();
        Collider Make(int i)
        {
            var o = new SceneObject($"o{i}");
            o.transform.position = Somewhere();
            o.transform.rotation = MathUtil.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f));
            Collider c = rng.Next(3) switch
            {
                0 => o.AddComponent<SphereCollider>(),
                1 => o.AddComponent<CapsuleCollider>(),
                _ => o.AddComponent<BoxCollider>(),
            };
            c.isTrigger = rng.Next(3) == 0;
            o.layer = rng.Next(2);
            if (rng.Next(2) == 0)
                o.AddComponent<Body>().isKinematic = true;
            return c;
        }
        for (var i = 0; i < 300; i++)
            all.Add(Make(i));
        // The ground is kept out of the list, so it is never moved or switched off, and its name
        // does not start with "o", which keeps it out of the counts at the end.
        Box("ground", new Vector3(500f, -4f, 0f), new Vector3(1400f, 1f, 60f));
        m_Tw.FixedSteps();

        // No step follows these changes, so the queries themselves must notice what was moved,
        // switched off or added. Indices can repeat, so fewer than 30 may move and fewer than 20
        // go off.
        for (var i = 0; i < 30; i++)
            all[rng.Next(all.Count)].transform.position = Somewhere();
        for (var i = 0; i < 20; i++)
            all[rng.Next(all.Count)].sceneObject.SetActive(false);
        for (var i = 300; i < 330; i++)
            all.Add(Make(i));

        var physics = PhysicsWorld.Of(m_Tw.world);
        var queries = new List<(Vector3 at, Vector3 dir, float r)>();
        for (var i = 0; i < 150; i++)
            queries.Add((Somewhere(), Vector3.Normalize(new Vector3(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f))), R(0f, 4f)));
        queries.Add((new Vector3(0f, 40f, 0f), Axes.down, 0.5f));
        queries.Add((new Vector3(-60f, 0f, 0f), Vector3.UnitX, 0f));

        List<string> Answers()
        {
            var lines = new List<string>();
            // The 331 colliders fit in 400 places, so the full overlap is never cut short. The
            // buffers of 3 and 6 can fill up, which also compares which results are kept.
            var buffer = new Collider[400];
            var few = new Collider[3];
            var hits = new RaycastHit[6];
            foreach (var (at, dir, r) in queries)
            {
                var n = physics.OverlapSphere(at, r * 2f, buffer);
                lines.Add("overlap " + string.Join(",", buffer.Take(n).Select(c => c.name)));
                n = physics.OverlapSphere(at, r * 2f, few, Layers.Bit(1));
                lines.Add("few " + string.Join(",", few.Take(n).Select(c => c.name)));
                lines.Add($"check {physics.CheckSphere(at, r, triggers: QueryTriggers.Ignore)}");
                // A float is printed with enough digits to read back as the same value, so equal
                // lines mean equal distances, not merely close ones.
                lines.Add(physics.Raycast(at, dir, out var hit, 80f) ? $"ray {hit.collider.name} {hit.distance}" : "ray -");
                lines.Add(physics.SphereCast(at, r, dir, out hit) ? $"cast {hit.collider.name} {hit.distance}" : "cast -");
                n = physics.RaycastAll(at, dir, hits);
                lines.Add("all " + string.Join(",", hits.Take(n).Select(h => $"{h.collider.name} {h.distance}")));
            }
            return lines;
        }

        // The grid answers have to be taken first: after the assignment below, and with no step in
        // between, a second call could only walk.
        var throughGrids = Answers();
        physics.cellSize = physics.cellSize; // until the next step, queries walk every collider
        var walked = Answers();
        Assert.Equal(walked, throughGrids);
        // Two empty sets of answers would also be equal, so enough rays and overlaps must have met
        // one of the random shapes for the comparison to mean anything.
        Assert.True(throughGrids.Count(l => l.StartsWith("ray o", StringComparison.Ordinal)) > 10);
        Assert.True(throughGrids.Count(l => l.StartsWith("overlap o", StringComparison.Ordinal)) > 20);
    }

    /// <summary>Moves its target onto the probe point when its trigger is entered.</summary>
    sealed class MoveOnEnter : Behaviour
    {
        public Transform target;
        public Vector3 to;

        protected internal override void OnTriggerEnter(Collider other) => target.position = to;
    }

    /// <summary>Counts what an overlap query finds at a point, when its trigger is entered.</summary>
    sealed class ProbeOnEnter : Behaviour
    {
        public PhysicsWorld physics;
        public Vector3 at;
        /// <summary>
        /// Starts at -1 so that a handler that never ran can be told from a query that found
        /// nothing.
        /// </summary>
        public int found = -1;

        protected internal override void OnTriggerEnter(Collider other) => found = physics.OverlapSphere(at, 0.5f, new Collider[8]);
    }

    [Fact]
    public void Queries_between_steps_see_a_child_moved_by_its_parent_and_a_collider_moved_by_an_earlier_handler()
    {
        var physics = PhysicsWorld.Of(m_Tw.world);
        var rig = new SceneObject("Rig").transform;
        Sphere("Child", new Vector3(0f, 0f, 0f), 0.5f, parent: rig);
        var parked = Sphere("Parked", new Vector3(-40f, 0f, 0f), 0.5f);
        parked.Kinematic();
        // One enter heard by two handlers in turn: the first moves Parked, the second asks where it went.
        var zone = Sphere("Zone", new Vector3(20f, 0f, 0f), 1f, trigger: true);
        var mover = zone.sceneObject.AddComponent<MoveOnEnter>();
        mover.target = parked.transform;
        mover.to = new Vector3(60f, 0f, 0f);
        var probe = zone.sceneObject.AddComponent<ProbeOnEnter>();
        probe.physics = physics;
        probe.at = mover.to;
        m_Tw.FixedSteps();

        // Only the parent moves; the child's own transform is untouched.
        rig.position = new Vector3(100f, 0f, 0f);
        var buffer = new Collider[8];
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, 0.5f, buffer));
        Assert.Equal(1, physics.OverlapSphere(new Vector3(100f, 0f, 0f), 0.5f, buffer));
        Assert.Equal("Child", buffer[0].name);
        Assert.True(physics.Raycast(new Vector3(100f, 5f, 0f), Axes.down, out var hit, 10f));
        Assert.Equal("Child", hit.collider.name);

        // The visitor appears inside the zone, so the next step raises the enter that runs both
        // handlers. Nothing else is near x = 60, so a count of 1 means that the probe saw Parked
        // in its new place during that same step.
        Sphere("Visitor", new Vector3(20f, 0f, 0f), 0.2f).Kinematic();
        m_Tw.FixedSteps();
        Assert.Equal(new Vector3(60f, 0f, 0f), parked.transform.position);
        Assert.Equal(1, probe.found);
    }
}
