/*
 * Drives NavAgent through simulated frames on small flat fields and checks its path, speed,
 * position and place in the queue. A test lays a Field first and then adds an Agent, which looks
 * for the grid as soon as it is placed. SetDestination only files a request with the
 * NavigationWorld; the path appears during a later step, once workBudgetPerFrame has allowed
 * enough work. Tests that need a request caught halfway therefore lower that budget, and the
 * others leave it alone. Unless a test changes them, agents have speed 4 and acceleration 50, so
 * they reach full speed in under a tenth of a second.
 */
using System.Numerics;
using Bastionfall.Engine.Navigation;
using Xunit;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each one has a world of its
    /// own, disposed of afterwards.
    /// </summary>
    readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Fact]
    public void An_agent_walks_to_its_destination_and_its_path_is_used_up()
    {
        Field(m_T.world);
        var a = Agent(V(2f, 2f));
        Assert.True(a.isOnGrid);
        Assert.True(a.SetDestination(V(14f, 2f)));
        Assert.True(a.pathPending);

        m_T.Step();
        Assert.False(a.pathPending);
        Assert.True(a.hasPath);
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
        Assert.Equal(V(14f, 2f), a.pathEndPosition);

        m_T.StepSeconds(1f);
        Assert.Equal(4f, a.velocity.Length(), 2);
        Assert.Equal(4f, a.desiredVelocity.Length(), 2);
        // After one second at 4, about 8 of the 12 units are left; the margin covers the start.
        Assert.InRange(a.remainingDistance, 7f, 9f);

        Assert.True(StepUntil(m_T, () => !a.hasPath, 5f));
        // Compared exactly: the agent ends on the destination itself, not merely near it.
        Assert.Equal(V(14f, 2f), a.transform.position);
        Assert.Equal(0f, a.remainingDistance);
        Assert.Equal(Vector3.Zero, a.velocity);
        // The status outlives the path: it still reads Complete once the corners are used up.
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void An_agent_stops_within_its_stopping_distance_and_keeps_its_path(float stopping)
    {
        Field(m_T.world);
        var a = Agent(V(2f, 2f));
        a.stoppingDistance = stopping;
        a.SetDestination(V(16f, 2f));
        // The way is 14 long, 3.5 seconds at speed 4, so after 6 the agent has long been standing.
        m_T.StepSeconds(6f);

        // Unlike an agent that arrives, one held by its stopping distance keeps the path and a
        // remaining distance above 0.
        Assert.True(a.hasPath);
        Assert.InRange(a.remainingDistance, stopping - 0.3f, stopping);
        Assert.InRange(FlatDistance(a.transform.position, V(16f, 2f)), stopping - 0.3f, stopping + 1e-3f);
        Assert.Equal(Vector3.Zero, a.velocity);
        var still = a.transform.position;
        m_T.StepSeconds(1f);
        // Exact equality, so even a slow creep towards the destination would fail.
        Assert.Equal(still, a.transform.position);
    }

    [Fact]
    public void A_lower_speed_takes_effect_in_the_next_frame()
    {
        Field(m_T.world, 40f, 10f);
        var a = Agent(V(1f, 5f), speed: 6f);
        a.SetDestination(V(39f, 5f));
        m_T.StepSeconds(1f);
        a.speed = 1.5f;
        var before = a.transform.position;
        m_T.Step();
        // A lowered limit is not eased into: the very next frame covers 1.5 times the frame time,
        // with no braking from 6.
        Assert.Equal(1.5f * TestWorld.k_Frame, FlatDistance(before, a.transform.position), 4);
        Assert.Equal(1.5f, a.velocity.Length(), 3);
    }

    [Fact]
    public void A_stopped_agent_brakes_to_a_halt_and_walks_on_when_resumed()
    {
        Field(m_T.world, 40f, 10f);
        var a = Agent(V(1f, 5f));
        // Gentler than the fixture's 50: from speed 4 a halt takes half a second, long enough for
        // a single frame to show the agent still moving.
        a.acceleration = 8f;
        a.SetDestination(V(39f, 5f));
        m_T.StepSeconds(1f);

        a.isStopped = true;
        m_T.Step();
        Assert.InRange(a.velocity.Length(), 0.1f, 4f); // braking, not a dead stop
        m_T.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, a.velocity);
        var held = a.transform.position;
        m_T.StepSeconds(1f);
        Assert.Equal(held, a.transform.position);
        // Stopping only holds the agent; the path stays, so it can go on without a new request.
        Assert.True(a.hasPath);

        a.isStopped = false;
        m_T.StepSeconds(1f);
        // Half a second of speeding up covers 1 and the other half covers 2, about 3 in all, so 2
        // leaves a margin.
        Assert.True(a.transform.position.X > held.X + 2f);
    }

    [Fact]
    public void An_agent_turns_towards_its_motion_at_its_angular_speed()
    {
        Field(m_T.world);
        var a = Agent(V(10f, 2f));
        a.angularSpeed = 90f;
        a.SetDestination(V(18f, 2f)); // along +X; it starts facing +Z
        m_T.StepSeconds(0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, a.transform.rotation);
        // Half a second at 90 degrees a second is half of the quarter turn. The walk of 8 lasts
        // about two seconds, so the agent is still moving when the turn is complete.
        Assert.InRange(MathUtil.Angle(forward, Vector3.UnitX), 44f, 46f);
        m_T.StepSeconds(1f);
        forward = Vector3.Transform(Vector3.UnitZ, a.transform.rotation);
        Assert.True(MathUtil.Angle(forward, Vector3.UnitX) < 0.5f);
    }

    [Fact]
    public void Under_a_tight_budget_a_path_stays_pending_over_several_frames_and_then_matches_a_direct_plan()
    {
        // The cut leaves only z 0 to 2 open between the two sides, so the path must go down and
        // round it, which takes far more than one frame's work.
        var nav = Field(m_T.world, 20f, 20f, 0.5f, 0f, d => d.CutRectangle(new Vector2(6f, 2f), new Vector2(8f, 20f)));
        var direct = new NavPath();
        // Planned before the budget is lowered, as the yardstick for the path that is worked out
        // in slices.
        nav.CalculatePath(V(2f, 18f), V(18f, 18f), NavAreas.k_All, direct);
        nav.workBudgetPerFrame = 20;

        var a = Agent(V(2f, 18f));
        a.SetDestination(V(18f, 18f));
        var pendingFrames = 0;
        // The count of 1000 ends the loop if the path never arrives, and the range check below
        // then fails.
        while (a.pathPending && pendingFrames < 1000)
        {
            m_T.Step();
            pendingFrames++;
            // Asked again after the step, because in the frame that completes the path the agent
            // may already set off.
            if (a.pathPending)
                Assert.Equal(V(2f, 18f), a.transform.position);
        }
        Assert.InRange(pendingFrames, 10, 999);
        Assert.True(a.hasPath);
        Assert.Equal(direct.cornerCount, a.path.cornerCount);
        Assert.Equal(direct.length, a.path.length, 3);
    }

    [Fact]
    public void Requests_are_served_in_turn_when_the_budget_is_spent()
    {
        var nav = Field(m_T.world, 40f, 40f);
        nav.workBudgetPerFrame = 60;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
        {
            var a = Agent(V(1f, 1f + 6f * i));
            a.SetDestination(V(39f, 39f - 6f * i));
            agents.Add(a);
        }
        var counts = new List<int>();
        // StepUntil calls this after each step, so counts holds one queue length per frame, ending
        // with the 0 that stops it.
        Assert.True(StepUntil(m_T, () =>
        {
            counts.Add(nav.pendingCount);
            return nav.pendingCount == 0;
        }, 5f));
        Assert.All(agents, a => Assert.True(a.hasPath));
        // Served a few at a time over several frames, never all in one.
        Assert.True(counts.Count >= 6, string.Join(",", counts));
        Assert.Contains(counts, c => c is > 0 and < 6);
        // No requests are added during the run, so the queue may only shrink.
        for (var i = 1; i < counts.Count; i++)
            Assert.True(counts[i] <= counts[i - 1]);
    }

    [Fact]
    public void An_agent_off_the_grid_ignores_destinations_until_it_is_warped_onto_it()
    {
        Field(m_T.world);
        var a = Agent(V(-30f, 5f));
        Assert.False(a.isOnGrid);
        Assert.False(a.SetDestination(V(5f, 5f)));
        Assert.False(a.pathPending);

        // 40 is 20 beyond the edge and is refused. The point at 21 is 1 beyond, and the agent is
        // put into the last column of cells, x 19.5 to 20.
        Assert.False(a.Warp(V(40f, 5f)));
        Assert.True(a.Warp(V(21f, 5f))); // within reach of the edge
        Assert.True(a.isOnGrid);
        Assert.InRange(a.transform.position.X, 19.5f, 20f);
        Assert.True(a.SetDestination(V(5f, 5f)));
    }

    [Fact]
    public void An_agent_moved_by_game_code_plans_again_from_where_it_was_put()
    {
        Field(m_T.world);
        var a = Agent(V(2f, 2f));
        a.SetDestination(V(18f, 2f));
        m_T.StepSeconds(0.5f);

        // Set on the transform directly, not through Warp, so the agent has to notice the jump by
        // itself during the next step.
        a.transform.position = V(10f, 15f);
        m_T.Step();
        Assert.True(a.hasPath);
        // The first corner is near the new place, which shows that the route was planned afresh
        // and not merely carried on.
        Assert.Equal(10f, a.path[0].X, 1);
        Assert.Equal(15f, a.path[0].Z, 1);
        Assert.True(StepUntil(m_T, () => !a.hasPath, 6f));
        Assert.Equal(V(18f, 2f), a.transform.position);
    }

    [Fact]
    public void Switching_an_agent_off_drops_its_path_and_on_again_puts_it_back_on_the_grid()
    {
        var nav = Field(m_T.world);
        // So small a budget leaves the request unfinished after a step, so the agent is switched
        // off while it is still queued.
        nav.workBudgetPerFrame = 1;
        var a = Agent(V(2f, 2f));
        a.SetDestination(V(18f, 18f));
        m_T.Step();
        Assert.True(a.pathPending);

        a.enabled = false;
        Assert.False(a.pathPending);
        Assert.False(a.hasPath);
        Assert.False(a.isOnGrid);
        // The request has to leave the shared queue too, or the world would go on planning for an
        // agent that is off.
        Assert.Equal(0, nav.pendingCount);

        a.transform.position = V(5f, 5f);
        a.enabled = true;
        Assert.True(a.isOnGrid);
        Assert.False(a.hasPath);
        // Without a path the distance is infinite, whereas an agent that has just arrived reads 0.
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);
        nav.workBudgetPerFrame = 20000;
        a.SetDestination(V(8f, 5f));
        Assert.True(StepUntil(m_T, () => !a.hasPath && !a.pathPending, 3f));
        Assert.Equal(V(8f, 5f), a.transform.position);
    }

    [Fact]
    public void An_agent_keeps_to_the_areas_of_its_mask_as_it_walks()
    {
        // Area 2 covers a block in the middle of the way.
        var nav = Field(m_T.world, 30f, 10f, 0.5f, 0f, d => d.AddRectangle(new Vector2(12f, 0f), new Vector2(18f, 7f), 0f, 2));
        // Start and goal are both at z 3, level with the block, and the only way past it is the
        // strip from z 7 to 10.
        var a = Agent(V(2f, 3f));
        a.areaMask = NavAreas.Mask(0);
        a.SetDestination(V(28f, 3f));
        var g = nav.grid;
        var maxZ = 0f;
        Assert.True(StepUntil(m_T, () =>
        {
            // Looks up the cell under the agent after every step, so cutting a corner of the block
            // for one frame would be caught.
            g.TryGetCell(a.transform.position, out var x, out var z);
            Assert.NotEqual(2, g.GetArea(x, z));
            maxZ = FloatMath.Max(maxZ, a.transform.position.Z);
            return !a.hasPath && !a.pathPending;
        }, 15f));
        // Proof that the agent really went round the block.
        Assert.True(maxZ >= 7f);
        Assert.Equal(V(28f, 3f), a.transform.position);
    }

    [Fact]
    public void The_debug_view_draws_the_grid_carved_cells_and_paths_when_asked()
    {
        Field(m_T.world);
        Obstacle(V(10f, 10f), new Vector3(2f, 1f, 2f));
        var a = Agent(V(2f, 2f));
        a.SetDestination(V(18f, 18f));
        m_T.Step();

        var debug = Bastionfall.Engine.Rendering.RenderWorld.Of(m_T.world).debug;
        // Nothing is drawn until Collect is called.
        Assert.Empty(debug.lines);
        debug.Collect();
        var carved = 0;
        var path = 0;
        foreach (var l in debug.lines)
        {
            // Lines are told apart by colour alone, so these values must match the ones the debug
            // view draws with.
            if (l.color == new Color(1f, 0.45f, 0.1f))
                carved++;
            if (l.color == new Color(1f, 0.92f, 0.2f))
                path++;
        }
        Assert.Equal(2 * 16, carved); // 4×4 cells of 0.5, two lines each
        Assert.True(path >= 1);
    }

    [Fact]
    public void Copies_of_an_agent_template_keep_its_settings_and_walk_their_own_paths()
    {
        Field(m_T.world);
        var template = SceneObject.CreateTemplate("Walker");
        var t = template.AddComponent<NavAgent>();
        t.speed = 2f;
        t.stoppingDistance = 0.25f;
        t.areaMask = NavAreas.Mask(0);

        var first = EngineObject.Instantiate(template, V(2f, 2f), Quaternion.Identity).GetComponent<NavAgent>();
        var second = EngineObject.Instantiate(template, V(2f, 18f), Quaternion.Identity).GetComponent<NavAgent>();
        Assert.Equal(2f, second.speed);
        Assert.Equal(NavAreas.Mask(0), second.areaMask);
        Assert.True(first.isOnGrid && second.isOnGrid);

        first.SetDestination(V(18f, 2f));
        second.SetDestination(V(18f, 18f));
        m_T.StepSeconds(1f);
        // Copies must not share one path object, or the second request would overwrite the first
        // agent's route.
        Assert.NotSame(first.path, second.path);
        Assert.Equal(2f, first.pathEndPosition.Z, 3);
        Assert.Equal(2f, first.velocity.Length(), 2);
        Assert.Equal(18f, second.transform.position.Z, 3);
        // The template only lends its settings: it never takes a place on the grid itself.
        Assert.False(t.isOnGrid);
    }

    [Fact]
    public void Resetting_the_path_stops_the_agent_and_forgets_its_destination()
    {
        var nav = Field(m_T.world);
        var a = Agent(V(2f, 2f));
        a.SetDestination(V(18f, 2f));
        m_T.StepSeconds(0.5f);
        // Keeps the second request waiting, so that ResetPath has both a path being walked and a
        // queued request to drop.
        nav.workBudgetPerFrame = 1;
        a.SetDestination(V(18f, 18f));
        Assert.True(a.pathPending);

        a.ResetPath();
        Assert.False(a.pathPending);
        Assert.False(a.hasPath);
        Assert.Equal(0, nav.pendingCount);
        m_T.Step();
        var held = a.transform.position;
        m_T.StepSeconds(1f);
        Assert.Equal(held, a.transform.position);
        Assert.Equal(Vector3.Zero, a.velocity);

        // Freed cells do not send it anywhere: it has no destination to try again for.
        Obstacle(V(10f, 10f), Vector3.One).enabled = false;
        m_T.Step();
        Assert.False(a.pathPending);
    }
}
