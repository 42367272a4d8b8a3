using System.Numerics;
using Bastionfall.Engine.Navigation;
using Xunit;
using static Bastionfall.Engine.Tests.Navigation.NavFixture;

namespace Bastionfall.Engine.Tests.Navigation;

public sealed class NavGridTests : IDisposable
{
    readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 0)] // border centres are 0.25 from the edge
    [InlineData(0.3f, 1)]
    [InlineData(0.8f, 2)]
    public void Cells_nearer_than_the_agent_radius_to_the_edge_are_not_walkable(float radius, int dropped)
    {
        var g = Field(m_T.world, 10f, 10f, 0.5f, radius).grid;
        Assert.Equal(20, g.width);
        for (var x = 0; x < g.width; x++)
        {
            var expected = x >= dropped && x < g.width - dropped;
            Assert.Equal(expected, g.IsWalkable(x, 10));
        }
    }

    [Fact]
    public void Later_shapes_paint_over_earlier_ones_with_their_area_and_height()
    {
        var g = Field(m_T.world, 10f, 10f, 1f, 0f, d => d
            .AddRectangle(new Vector2(6f, 0f), new Vector2(10f, 10f), 1.5f, 3)
            .CutPolygon(new[] { new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(0f, 4f) })).grid;

        Assert.Equal(0, g.GetArea(5, 5));
        Assert.Equal(3, g.GetArea(7, 5));
        Assert.Equal(1.5f, g.HeightAt(V(7.5f, 5.5f)));
        Assert.Equal(0f, g.HeightAt(V(5.5f, 5.5f)));
        // The cut triangle takes the cells whose centres fall inside it, and no others.
        Assert.False(g.IsGround(0, 0));
        Assert.False(g.IsGround(2, 0));
        Assert.True(g.IsGround(3, 0));
        Assert.True(g.IsGround(2, 2));
        Assert.False(g.IsWalkable(7, 5, NavAreas.Mask(0)));
        Assert.True(g.IsWalkable(7, 5, NavAreas.Mask(0) | NavAreas.Mask(3)));
    }

    [Fact]
    public void Descriptions_that_cannot_make_a_grid_are_refused_with_the_reason()
    {
        var nav = NavigationWorld.Of(m_T.world);
        var e = Assert.Throws<ArgumentException>(() => nav.Build(new NavGridDescription()));
        Assert.Contains("at least one walkable rectangle or polygon", e.Message);

        var zeroCells = new NavGridDescription { cellSize = 0f }.AddRectangle(Vector2.Zero, Vector2.One);
        Assert.Contains("cell size must be above 0", Assert.Throws<ArgumentException>(() => nav.Build(zeroCells)).Message);

        Assert.Throws<ArgumentOutOfRangeException>(() => new NavGridDescription().AddRectangle(Vector2.Zero, Vector2.One, 0f, 32));
        Assert.Throws<ArgumentException>(() => new NavGridDescription().AddPolygon(new[] { Vector2.Zero, Vector2.One }));
        Assert.Throws<ArgumentException>(() => new NavGridDescription().AddRectangle(Vector2.One, Vector2.Zero));
        Assert.Null(nav.grid);
    }

    // A 20×10 field; a pond cut from x 8–12, z 3–7; area 2 on the strip x 15–16.
    NavigationWorld LineField() => Field(m_T.world, 20f, 10f, 0.5f, 0f, d => d
        .CutRectangle(new Vector2(8f, 3f), new Vector2(12f, 7f))
        .AddRectangle(new Vector2(15f, 0f), new Vector2(16f, 10f), 0f, 2));

    [Theory]
    // from, to, mask, cut off, where it stops (x, z)
    [InlineData(1f, 1f, 19f, 1f, -1, false, 19f, 1f)]          // along the open edge
    [InlineData(1f, 5f, 19f, 5f, -1, true, 8f, 5f)]            // into the pond
    [InlineData(10f, 1f, 10f, 9f, -1, true, 10f, 3f)]          // into it straight along z
    [InlineData(10f, 9f, 10f, 1f, -1, true, 10f, 7f)]
    [InlineData(5f, 1f, 5f, 9f, -1, false, 5f, 9f)]            // past it along z
    [InlineData(19f, 5f, 1f, 5f, -1, true, 12f, 5f)]           // into it from the other side
    [InlineData(10f, 5f, 1f, 5f, -1, true, 10f, 5f)]           // starting in it
    [InlineData(-3f, 5f, 1f, 5f, -1, true, -3f, 5f)]           // starting off the grid
    [InlineData(13f, 1f, 19f, 1f, 1, true, 15f, 1f)]           // a mask without area 2 stops at the strip
    [InlineData(13f, 1f, 19f, 1f, 5, false, 19f, 1f)]          // areas 0 and 2 cross it
    [InlineData(1f, 1f, 1f, 1f, -1, false, 1f, 1f)]            // a point on open ground
    public void The_line_test_reports_where_a_segment_leaves_walkable_cells(float fx, float fz, float tx, float tz, int mask,
        bool cut, float hx, float hz)
    {
        var nav = LineField();
        var from = V(fx, fz);
        var blocked = nav.Raycast(from, V(tx, tz), mask, out var hit);
        Assert.Equal(cut, blocked);
        Assert.Equal(cut, hit.hit);
        Assert.Equal(hx, hit.position.X, 3);
        Assert.Equal(hz, hit.position.Z, 3);
        Assert.Equal(FlatDistance(from, hit.position), hit.distance, 3);
    }

    [Fact]
    public void A_diagonal_through_the_corner_between_two_blocked_cells_is_cut()
    {
        // Two cut cells meeting only at the corner (5, 5).
        var nav = Field(m_T.world, 10f, 10f, 1f, 0f, d => d
            .CutRectangle(new Vector2(4f, 5f), new Vector2(5f, 6f))
            .CutRectangle(new Vector2(5f, 4f), new Vector2(6f, 5f)));
        Assert.True(nav.Raycast(V(3.5f, 3.5f), V(6.5f, 6.5f), NavAreas.k_All, out var hit));
        Assert.Equal(5f, hit.position.X, 3);
        // The same diagonal one cell over is open.
        Assert.False(nav.Raycast(V(0.5f, 2.5f), V(3.5f, 5.5f), NavAreas.k_All, out _));
    }

    [Theory]
    // point, max distance, found, nearest (x, z)
    [InlineData(3f, 3f, 1f, true, 3f, 3f)]       // on walkable ground already
    [InlineData(9f, 5f, 2f, true, 8f, 5f)]       // in the pond, near its west edge
    [InlineData(10f, 6.5f, 2f, true, 10f, 7f)]   // in the pond, near its north edge
    [InlineData(10f, 5f, 1f, false, 10f, 5f)]    // in the middle of it, searching too little
    [InlineData(10f, 12f, 3f, true, 10f, 10f)]   // off the grid
    public void The_nearest_walkable_point_is_found_within_the_distance(float px, float pz, float max, bool found, float nx, float nz)
    {
        var nav = LineField();
        Assert.Equal(found, nav.SamplePosition(V(px, pz), out var hit, max, NavAreas.k_All));
        Assert.Equal(found, hit.hit);
        Assert.Equal(nx, hit.position.X, 2);
        Assert.Equal(nz, hit.position.Z, 2);
        if (found)
            Assert.Equal(0, hit.area);
    }

    [Fact]
    public void Nearest_point_queries_skip_areas_outside_the_mask()
    {
        var nav = LineField();
        Assert.True(nav.SamplePosition(V(15.5f, 5f), out var hit, 3f, NavAreas.Mask(0)));
        Assert.True(hit.position.X is <= 15f or >= 16f);
        Assert.Equal(0.5f, hit.distance, 2);
        Assert.True(nav.SamplePosition(V(15.5f, 5f), out hit, 3f, NavAreas.Mask(2)));
        Assert.Equal(2, hit.area);
        Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void Both_sides_of_a_split_keep_their_nearest_cell_maps_until_the_grid_changes()
    {
        // A field cut in two; destinations far across the cut send each side to its map.
        var g = Field(m_T.world, 40f, 10f, shape: d => d.CutRectangle(new Vector2(19f, -1f), new Vector2(21f, 11f))).grid;
        var reach = new NavReachability(g);
        var labels = reach.LabelsFor(NavAreas.k_All);
        var west = labels[g.IndexOf(new Vector2(2f, 5f), out _)];
        var east = labels[g.IndexOf(new Vector2(38f, 5f), out _)];
        Assert.NotEqual(west, east);

        var fromEast = reach.NearestInComponent(new Vector2(39f, 5f), NavAreas.k_All, labels, west);
        var fromWest = reach.NearestInComponent(new Vector2(1f, 5f), NavAreas.k_All, labels, east);
        Assert.Equal(new Vector2(18.75f, 5.25f), g.CellCentre2(fromEast));
        Assert.Equal(new Vector2(21.25f, 5.25f), g.CellCentre2(fromWest));

        // Asked in turn again and again, neither map is made again (each costs ten visits a cell).
        var visits = reach.visits;
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(fromEast, reach.NearestInComponent(new Vector2(39f, 5f), NavAreas.k_All, labels, west));
            Assert.Equal(fromWest, reach.NearestInComponent(new Vector2(1f, 5f), NavAreas.k_All, labels, east));
        }
        Assert.InRange(reach.visits - visits, 0, 5L * g.cellCount);
    }
}
