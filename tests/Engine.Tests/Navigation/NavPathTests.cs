/*
 * These tests ask the navigation world for paths directly, without agents. Each builds a field,
 * often with a hole or a strip of another area cut into it, and calls CalculatePath, which fills
 * the path object handed to it. They then check the status, the corners and whether the segments
 * between them stay on permitted cells. The call returns true for partial paths as well as
 * complete ones, so the status has to be read too. The last test asks only whether two points are
 * connected.
 */
using System.Numerics;
using Bastionfall.Engine.Navigation;
using Xunit;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

public sealed class NavPathTests : IDisposable
{
    readonly TestWorld m_T = new();
    /// <summary>
    /// One path object serves a whole test and is filled again by each call, so its results must be
    /// read before the next one.
    /// </summary>
    readonly NavPath m_Path = new();

    public void Dispose() => m_T.Dispose();

    [Theory]
    [InlineData(1f, 1f, 19f, 19f)]
    [InlineData(1.3f, 17f, 18.2f, 2.9f)]
    [InlineData(2f, 10f, 18f, 10.2f)]
    public void A_straight_open_path_has_two_corners(float fx, float fz, float tx, float tz)
    {
        var nav = Field(m_T.world);
        Assert.True(nav.CalculatePath(V(fx, fz), V(tx, tz), NavAreas.k_All, m_Path));
        Assert.Equal(NavPathStatus.Complete, m_Path.status);
        Assert.Equal(2, m_Path.cornerCount);
        Assert.Equal(V(fx, fz), m_Path[0]);
        Assert.Equal(V(tx, tz), m_Path[1]);
        // With a single segment the length has to equal the flat distance between the two ends.
        Assert.Equal(FlatDistance(V(fx, fz), V(tx, tz)), m_Path.length, 3);
    }

    [Fact]
    public void A_path_round_a_pond_hugs_its_corners_and_stays_on_walkable_cells()
    {
        // Pond x 8–12, z 4–16 on a 20×20 field; agents keep 0.5 from it.
        var nav = Field(m_T.world, 20f, 20f, 0.25f, 0.5f, d => d.CutRectangle(new Vector2(8f, 4f), new Vector2(12f, 16f)));
        Assert.True(nav.CalculatePath(V(2f, 10f), V(18f, 10f), NavAreas.k_All, m_Path));

        Assert.Equal(NavPathStatus.Complete, m_Path.status);
        // Four corners are the least a detour needs: the start, two corners of the pond and the
        // end. Up to two more are allowed.
        Assert.True(m_Path.cornerCount is >= 4 and <= 6, $"{m_Path.cornerCount} corners");
        Assert.True(SegmentsClear(nav, m_Path));
        // The shortest way for a centre kept 0.5 away: round the corners (7.5, 16.5) and (12.5, 16.5), or the
        // matching southern ones.
        var shortest = 2f * Vector2.Distance(new Vector2(2f, 10f), new Vector2(7.5f, 16.5f)) + 5f;
        // Each slanted leg is about 8.51 long, so the shortest way is about 22.03. The path may be
        // up to 4 % longer, about 22.91.
        Assert.InRange(m_Path.length, shortest - 0.01f, shortest * 1.04f);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A trench from x 10 to 11 across the whole field.
        var nav = Field(m_T.world, 20f, 10f, 0.5f, 0f, d => d.CutRectangle(new Vector2(10f, -1f), new Vector2(11f, 11f)));
        // The trench overshoots the field by 1 at both ends, so there is no way round it.
        Assert.True(nav.CalculatePath(V(2f, 2f), V(15f, 7f), NavAreas.k_All, m_Path));

        Assert.Equal(NavPathStatus.Partial, m_Path.status);
        Assert.InRange(m_Path.end.X, 9.5f, 10f);
        // The end should lie across from the destination at z 7, not just anywhere along the
        // trench.
        Assert.InRange(m_Path.end.Z, 6.5f, 7.5f);
        Assert.True(SegmentsClear(nav, m_Path));
    }

    [Theory]
    [InlineData(10.3f, 5f, NavPathStatus.Complete)] // just inside the hole: the walkable point beside it will do
    [InlineData(13f, 5f, NavPathStatus.Partial)]    // deep inside it
    [InlineData(25f, 5f, NavPathStatus.Partial)]    // off the grid
    public void A_destination_off_the_walkable_cells_is_reached_only_if_it_is_next_to_them(float x, float z, NavPathStatus status)
    {
        var nav = Field(m_T.world, 20f, 10f, 0.5f, 0f, d => d.CutRectangle(new Vector2(10f, 2f), new Vector2(16f, 8f)));
        // The call succeeds in all three cases, even for x 25 on a field 20 wide. Only the status
        // tells them apart: 10.3 is 0.3 from walkable ground, while 13 is 3 away from it.
        Assert.True(nav.CalculatePath(V(2f, 5f), V(x, z), NavAreas.k_All, m_Path));
        Assert.Equal(status, m_Path.status);
        Assert.True(SegmentsClear(nav, m_Path));
    }

    [Fact]
    public void A_start_far_from_the_grid_has_no_path()
    {
        var nav = Field(m_T.world);
        Assert.False(nav.CalculatePath(V(-40f, 5f), V(10f, 10f), NavAreas.k_All, m_Path));
        Assert.Equal(NavPathStatus.Invalid, m_Path.status);
        // A failed request leaves the path without corners, so nothing from an earlier result can
        // be walked by mistake.
        Assert.Equal(0, m_Path.cornerCount);
    }

    [Fact]
    public void A_start_just_off_the_cells_walks_back_onto_them_first()
    {
        var nav = Field(m_T.world, 20f, 10f, 0.5f, 0f, d => d.CutRectangle(new Vector2(4f, 4f), new Vector2(6f, 6f)));
        Assert.True(nav.CalculatePath(V(5f, 5f), V(15f, 5f), NavAreas.k_All, m_Path));
        Assert.Equal(NavPathStatus.Complete, m_Path.status);
        // The start is the middle of the hole, 1 from its edges, and is kept as the first corner.
        // The loop below therefore skips the first segment, which crosses cells that are not
        // walkable.
        Assert.Equal(V(5f, 5f), m_Path[0]);
        // From the first corner on, the path is on walkable cells.
        for (var i = 2; i < m_Path.cornerCount; i++)
            Assert.False(nav.Raycast(m_Path[i - 1], m_Path[i], NavAreas.k_All, out _));
    }

    // A 30×10 field split by a strip of area 2 (x 14–16) with a gap of area 0 at the north end (z 8–10).
    NavigationWorld StripField() => Field(m_T.world, 30f, 10f, 0.5f, 0f, d => d
        .AddRectangle(new Vector2(14f, 0f), new Vector2(16f, 8f), 0f, 2));

    /// <summary>
    /// A mask has one bit for each area, so 1 allows area 0 and 4 allows area 2. The third case
    /// starts on area 0, which its mask forbids.
    /// </summary>
    [Theory]
    [InlineData(NavAreas.k_All, NavPathStatus.Complete, 2)]
    [InlineData(1, NavPathStatus.Complete, 4)]                 // area 0 only: round through the gap
    [InlineData(4, NavPathStatus.Invalid, 0)]                  // area 2 only: it does not stand there
    public void Area_masks_choose_which_cells_a_path_may_use(int mask, NavPathStatus status, int corners)
    {
        var nav = StripField();
        // The result is not asserted, because one of the cases expects an invalid path.
        nav.CalculatePath(V(2f, 2f), V(28f, 2f), mask, m_Path);
        Assert.Equal(status, m_Path.status);
        Assert.Equal(corners, m_Path.cornerCount);
        if (status == NavPathStatus.Complete)
            Assert.True(SegmentsClear(nav, m_Path, mask));
    }

    [Fact]
    public void Masks_that_cannot_cross_a_strip_get_a_partial_path_to_its_edge()
    {
        // This strip runs the full depth of 10, so the gap used by the test above is missing.
        var nav = Field(m_T.world, 30f, 10f, 0.5f, 0f, d => d.AddRectangle(new Vector2(14f, 0f), new Vector2(16f, 10f), 0f, 2));
        Assert.True(nav.CalculatePath(V(2f, 2f), V(28f, 2f), NavAreas.Mask(0), m_Path));
        Assert.Equal(NavPathStatus.Partial, m_Path.status);
        Assert.InRange(m_Path.end.X, 13.5f, 14f);
        Assert.True(nav.CalculatePath(V(2f, 2f), V(28f, 2f), NavAreas.k_All, m_Path));
        Assert.Equal(NavPathStatus.Complete, m_Path.status);
    }

    [Fact]
    public void Connected_tells_whether_a_block_leaves_any_way_through()
    {
        var nav = Field(m_T.world, 30f, 12f, 0.5f, 0.4f);
        var block = Obstacle(V(15f, 5f), new Vector3(1f, 1f, 10f));
        Assert.True(nav.AreConnected(V(2f, 6f), V(28f, 6f), NavAreas.k_All)); // round the north end
        block.transform.position = V(15f, 6f);
        block.size = new Vector3(1f, 1f, 14f);
        // The block now covers z -1 to 13, and the step lets the grid take up its new place and
        // size before connectivity is asked again.
        m_T.Step();
        Assert.False(nav.AreConnected(V(2f, 6f), V(28f, 6f), NavAreas.k_All));
        // Both points lie west of the wall, so closing it must not cut them off from each other.
        Assert.True(nav.AreConnected(V(2f, 6f), V(12f, 1f), NavAreas.k_All));
    }
}
