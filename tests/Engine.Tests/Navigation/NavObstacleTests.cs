/*
 * These tests check how obstacles carve cells out of the navigation grid and how agents answer to
 * it. The first ones read the grid directly, before and after an obstacle is switched, turned,
 * moved, resized or destroyed. The later ones send an agent across a field, change the obstacles
 * and look at its path status or walk it to the end. In these tests a switched obstacle shows in
 * the grid at once, while changes to its transform or size are followed by a world step before
 * they are checked.
 */
using System.Numerics;
using Bastionfall.Engine.Navigation;
using Xunit;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

public sealed class NavObstacleTests : IDisposable
{
    readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// A position outside the grid counts as not carved, because the failed cell lookup ends the
    /// expression.
    /// </summary>
    static bool OnCarvedCell(NavGrid g, NavAgent a) =>
        g.TryGetCell(a.transform.position, out var x, out var z) && g.IsCarved(x, z);

    [Fact]
    public void An_obstacle_carves_its_footprint_widened_by_the_agent_radius_and_gives_it_back()
    {
        // Cells are 0.5 wide and the agent radius is 0.5. The centre of cell 19 is therefore at
        // 19.5 × 0.5 = 9.75.
        var nav = Field(m_T.world, 20f, 20f, 0.5f, 0.5f);
        var g = nav.grid;
        var v0 = nav.version;
        var o = Obstacle(V(10f, 10f), new Vector3(2f, 3f, 2f));

        Assert.Equal(v0 + 1, nav.version);
        Assert.True(g.IsCarved(19, 19));    // centre (9.75, 9.75): inside
        Assert.True(g.IsCarved(17, 20));    // centre (8.75, 10.25): 0.25 outside
        Assert.False(g.IsCarved(16, 20));   // centre (8.25, 10.25): 0.75 outside
        Assert.False(g.IsWalkable(17, 20));
        Assert.True(g.IsGround(17, 20));
        // The box reaches from 9 to 11 and, widened by 0.5, from 8.5 to 11.5. Cell 17 begins at
        // 8.5 and cell 22 ends at 11.5, so both limits of the rectangle are inclusive.
        Assert.Equal(new NavCellRect(17, 17, 22, 22), nav.lastChangedRegion);

        o.enabled = false;
        Assert.Equal(v0 + 2, nav.version);
        Assert.False(g.IsCarved(19, 19));
        Assert.True(g.IsWalkable(19, 19));
    }

    [Fact]
    public void A_turned_obstacle_carves_a_turned_box()
    {
        var g = Field(m_T.world, 20f, 20f, 0.5f, 0f).grid;
        var o = Obstacle(V(10f, 10f), new Vector3(8f, 1f, 1f));
        // The box covered x 6 to 14 before the turn and covers z 6 to 14 after it. The two cells
        // checked below swap their state only if the rotation is used.
        o.transform.rotation = MathUtil.Euler(0f, 90f, 0f); // long side now along Z
        m_T.Step();
        Assert.True(g.IsCarved(19, 13));   // (9.75, 6.75)
        Assert.False(g.IsCarved(13, 19));  // (6.75, 9.75)
    }

    [Fact]
    public void Overlapping_obstacles_keep_shared_cells_carved_until_both_are_gone()
    {
        var g = Field(m_T.world).grid;
        var a = Obstacle(V(10f, 10f), new Vector3(2f, 1f, 2f));
        var b = Obstacle(V(11f, 10f), new Vector3(2f, 1f, 2f));
        a.enabled = false;
        Assert.True(g.IsCarved(21, 20));  // (10.75, 10.25): under both
        Assert.False(g.IsCarved(18, 20)); // (9.25, 10.25): under a only
        EngineObject.Destroy(b.sceneObject);
        // The destroyed obstacle's cells are read only after a step, unlike those of the disabled
        // one above.
        m_T.Step();
        Assert.False(g.IsCarved(21, 20));
    }

    [Fact]
    public void Moving_an_obstacle_frees_its_old_cells_and_carves_new_ones()
    {
        var g = Field(m_T.world).grid;
        var o = Obstacle(V(5f, 5f), new Vector3(1f, 1f, 1f));
        Assert.True(g.IsCarved(10, 10));
        o.transform.position = V(15f, 15f);
        m_T.Step();
        Assert.False(g.IsCarved(10, 10));
        Assert.True(g.IsCarved(30, 30));
        // Growing from 1 to 4 moves the western edge from 14.5 to 13. Cell 26, with its centre at
        // 13.25, is covered only by the new size.
        o.size = new Vector3(4f, 1f, 1f);
        m_T.Step();
        Assert.True(g.IsCarved(26, 30));
    }

    [Fact]
    public void An_agent_whose_path_an_obstacle_cuts_plans_round_it_and_never_walks_into_it()
    {
        var nav = Field(m_T.world, 30f, 12f, 0.5f, 0.4f);
        var a = Agent(V(2f, 6f));
        a.SetDestination(V(28f, 6f));
        m_T.StepSeconds(1f);
        // Two corners mean a straight line. This is the baseline that the detour below has to
        // exceed.
        Assert.Equal(2, a.path.cornerCount);

        // A block across the middle of the way, leaving a gap at the north side.
        Obstacle(V(15f, 4.5f), new Vector3(1f, 1f, 9f));
        m_T.Step();
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
        Assert.True(a.path.cornerCount > 2);
        Assert.True(SegmentsClear(nav, a.path));
        // The condition doubles as a check: whenever it is evaluated during the walk, it also
        // asserts that the agent is off the carved cells.
        Assert.True(StepUntil(m_T, () =>
        {
            Assert.False(OnCarvedCell(nav.grid, a));
            return !a.hasPath;
        }, 15f));
        Assert.Equal(V(28f, 6f), a.transform.position);
    }

    [Fact]
    public void A_closed_way_turns_the_path_partial_and_opening_it_makes_it_complete_again()
    {
        var nav = Field(m_T.world, 30f, 12f, 0.5f, 0.4f);
        var a = Agent(V(2f, 6f));
        a.SetDestination(V(28f, 6f));
        m_T.Step();
        // The wall reaches from z -1 to 13 and so closes the whole depth of 12, leaving no gap at
        // either end.
        var wall = Obstacle(V(15f, 6f), new Vector3(1f, 1f, 14f));
        m_T.Step();

        Assert.Equal(NavPathStatus.Partial, a.pathStatus);
        // The wall's near face is at 14.5 and the radius of 0.4 brings the blocked zone to 14.1.
        // The path has to end in the last free cells before it.
        Assert.InRange(a.pathEndPosition.X, 13.5f, 14.1f);
        Assert.True(StepUntil(m_T, () => !a.hasPath, 10f));
        Assert.True(a.transform.position.X < 14.1f);
        // The status stays partial after the walk has ended. The agent still has a destination to
        // try for, although hasPath is false.
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);

        wall.enabled = false;
        // No new destination is set. Freeing the cells has to be enough to make the standing agent
        // plan again.
        m_T.Step();
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
        Assert.True(StepUntil(m_T, () => !a.hasPath, 10f));
        Assert.Equal(V(28f, 6f), a.transform.position);
    }

    [Fact]
    public void Destroying_the_blocking_obstacle_frees_the_way_too()
    {
        Field(m_T.world, 30f, 12f, 0.5f, 0.4f);
        var a = Agent(V(2f, 6f));
        var wall = Obstacle(V(15f, 6f), new Vector3(1f, 1f, 14f));
        a.SetDestination(V(28f, 6f));
        m_T.Step();
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);
        EngineObject.Destroy(wall.sceneObject);
        m_T.Step();
        m_T.Step();
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
    }

    [Fact]
    public void A_change_away_from_an_agents_path_does_not_make_it_plan_again()
    {
        var nav = Field(m_T.world, 30f, 30f);
        var a = Agent(V(2f, 2f));
        a.SetDestination(V(28f, 2f));
        m_T.Step();
        nav.workBudgetPerFrame = 1; // a new request would stay pending for many frames

        var o = Obstacle(V(15f, 20f), new Vector3(4f, 1f, 4f));
        m_T.Step();
        // With a budget of 1 a new request could not finish within this step, so a path that is
        // not pending shows that none was made.
        Assert.False(a.pathPending);
        o.enabled = false;
        m_T.Step();
        Assert.False(a.pathPending);

        // This one lies on the line z 2 that the agent walks. It proves that the small budget
        // really does make a new plan visible as pending.
        Obstacle(V(15f, 2f), new Vector3(1f, 1f, 1f));
        m_T.Step();
        Assert.True(a.pathPending);
    }

    [Fact]
    public void Agents_on_partial_paths_plan_again_when_any_cells_are_freed()
    {
        var nav = Field(m_T.world, 30f, 12f, 0.5f, 0.4f);
        Obstacle(V(15f, 6f), new Vector3(1f, 1f, 14f));
        var elsewhere = Obstacle(V(5f, 10f), new Vector3(1f, 1f, 1f));
        var a = Agent(V(2f, 6f));
        a.SetDestination(V(28f, 6f));
        m_T.Step();
        Assert.Equal(NavPathStatus.Partial, a.pathStatus);

        nav.workBudgetPerFrame = 1;
        // The freed cells are near z 10, away from the path along z 6. A complete path would
        // ignore them, but for a partial one they might open a way.
        elsewhere.enabled = false;
        m_T.Step();
        Assert.True(a.pathPending);
    }

    [Fact]
    public void An_obstacle_built_before_the_grid_carves_it_when_the_grid_is_built()
    {
        var o = Obstacle(V(5f, 5f), new Vector3(1f, 1f, 1f));
        // Without a grid there is nothing to carve, so the obstacle has to wait and be picked up
        // when Field builds one.
        Assert.False(o.isCarving);
        var g = Field(m_T.world).grid;
        Assert.True(o.isCarving);
        Assert.True(g.IsCarved(10, 10));
    }

    [Fact]
    public void An_agent_a_block_is_built_on_walks_out_of_it_and_on_to_its_destination()
    {
        var nav = Field(m_T.world, 30f, 12f, 0.5f, 0.4f);
        var a = Agent(V(2f, 6f));
        a.SetDestination(V(28f, 6f));
        m_T.StepSeconds(2f);
        var under = a.transform.position;

        Obstacle(under, new Vector3(2f, 1f, 2f));
        // The block is centred on the agent, so its start cell is no longer walkable when the next
        // plan is made.
        Assert.True(OnCarvedCell(nav.grid, a));
        m_T.Step();
        Assert.Equal(NavPathStatus.Complete, a.pathStatus);
        Assert.True(StepUntil(m_T, () => !a.hasPath, 15f));
        Assert.Equal(V(28f, 6f), a.transform.position);
    }
}
