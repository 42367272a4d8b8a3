/*
 * Tests a TowerPlacementGrid from several sides: converting between world points and cells, its
 * collider under pointer rays, its occupancy rules and the tiles that mirror them. Grids come from
 * PlacementFixtures and live in a world made anew for each test. A cell names the lowest corner of
 * a footprint, and GridToWorld returns that footprint's centre. Tests that look at tiles use the
 * Tiles helper, which pairs each tile with its cell.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Towers.Placement;
using TowerDefense.UI.HUD;
using Xunit;
using static Bastionfall.Game.Tests.Building.PlacementFixtures;

namespace Bastionfall.Game.Tests.Building;

public sealed class TowerPlacementGridTests : IDisposable
{
    readonly GameTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    static IntVector2 V(int x, int y) => new(x, y);

    /// <summary>
    /// The expected cells follow from dividing by the cell size, subtracting half the footprint and
    /// rounding. For the first row, 1.6 − 0.5 = 1.1 gives 1 and 2.4 − 0.5 = 1.9 gives 2. For the
    /// 3×1 row, 2.9 − 1.5 = 1.4 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 0f, 2.4f, 1, 1, 1, 2)]
    [InlineData(2.1f, 5f, 2.1f, 2, 2, 1, 1)] // height plays no part
    [InlineData(0.01f, 0f, 3.99f, 1, 1, 0, 3)]
    [InlineData(1f, 0f, 2f, 1, 1, 0, 2)] // 0.5 and 1.5 after the offset: halves go to the even cell
    [InlineData(-3f, 0f, -0.2f, 1, 1, -4, -1)] // off the grid still gives a cell, for the fit test to refuse
    [InlineData(2.9f, 0f, 0.6f, 3, 1, 1, 0)]
    public void World_to_grid_finds_the_footprint_corner_nearest_the_point(float wx, float wy, float wz, int sx, int sy,
        int gx, int gy)
    {
        var grid = Grid(4, 4);
        Assert.Equal(V(gx, gy), grid.WorldToGrid(new Vector3(wx, wy, wz), V(sx, sy)));
    }

    /// <summary>
    /// The centre is the cell plus half the footprint: cell (3, 0) with size 1×3 gives 3 + 0.5 =
    /// 3.5 and 0 + 1.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 1, 1.5f, 2.5f)]
    [InlineData(1, 1, 2, 2, 2f, 2f)] // the shared corner of the four cells
    [InlineData(0, 0, 4, 4, 2f, 2f)]
    [InlineData(3, 0, 1, 3, 3.5f, 1.5f)]
    public void Grid_to_world_gives_the_footprint_centre(int gx, int gy, int sx, int sy, float wx, float wz)
    {
        var grid = Grid(4, 4);
        Near(new Vector3(wx, 0f, wz), grid.GridToWorld(V(gx, gy), V(sx, sy)));
    }

    [Fact]
    public void A_moved_and_turned_grid_converts_through_its_own_placement()
    {
        // A quarter turn takes local +Z to world +X and local +X to world −Z.
        var grid = Grid(4, 3, gridSize: 2f, position: new Vector3(10f, 2f, -5f),
            rotation: MathUtil.Euler(0f, 90f, 0f));

        // Cell (1, 2) has its centre at local (3, 0, 5) with cells 2 wide. The turn adds the 5 to
        // X and takes the 3 from Z, so 10 + 5 = 15 and −5 − 3 = −8.
        Near(new Vector3(15f, 2f, -8f), grid.GridToWorld(V(1, 2), IntVector2.one));
        Near(new Vector3(14f, 2f, -9f), grid.GridToWorld(V(1, 1), V(2, 2)));
        // Going back, the offset (5.6, −3.7) from the origin is local (3.7, 5.6), or (1.85, 2.8)
        // in cells. Less one half that is (1.35, 2.3), which rounds to (1, 2). The height of 40
        // has no effect.
        Assert.Equal(V(1, 2), grid.WorldToGrid(new Vector3(15.6f, 40f, -8.7f), IntVector2.one));
        Assert.Equal(V(1, 1), grid.WorldToGrid(new Vector3(14.3f, -3f, -9.4f), V(2, 2)));
    }

    [Fact]
    public void Every_cell_survives_the_round_trip_on_a_scaled_turned_grid()
    {
        var parent = new SceneObject("Level piece");
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        parent.transform.localRotation = MathUtil.Euler(0f, -35f, 0f);
        parent.transform.position = new Vector3(-7f, 1f, 3f);
        var grid = Grid(5, 6, gridSize: 1.5f, position: new Vector3(2f, 0f, 1f),
            rotation: MathUtil.Euler(0f, 30f, 0f), parent: parent.transform);

        foreach (var size in new[] { IntVector2.one, V(2, 2), V(3, 1) })
        {
            // The upper limits keep the whole footprint on the 5×6 grid, so a 2×2 block starts at
            // (3, 4) at the furthest.
            for (var y = 0; y <= 6 - size.y; y++)
            {
                for (var x = 0; x <= 5 - size.x; x++)
                {
                    var centre = grid.GridToWorld(V(x, y), size);
                    Assert.Equal(V(x, y), grid.WorldToGrid(centre, size));
                    // Off-centre points within the block still find it (a cell is 0.75 world units here).
                    var nudge = grid.transform.TransformDirection(new Vector3(0.3f, 0f, -0.3f));
                    // A cell is 1.5 × 0.5 = 0.75 wide in the world, so a shift of 0.3 along each
                    // axis stays below the 0.375 at which rounding would choose the neighbour.
                    Assert.Equal(V(x, y), grid.WorldToGrid(centre + nudge, size));
                }
            }
        }
    }

    /// <summary>
    /// A layer number, not a mask; raycasts need it shifted, as in 1 &lt;&lt; 9.
    /// </summary>
    const int k_PlacementLayer = 9;

    [Fact]
    public void The_grid_collider_covers_every_cell_flat_in_the_grid_plane()
    {
        var grid = Grid(4, 3, gridSize: 1.5f);

        var box = grid.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        // Four cells of 1.5 make 6 and three make 4.5. The box has no thickness, and its centre is
        // half its size because the grid starts at its own origin corner.
        Near(new Vector3(6f, 0f, 4.5f), box.size);
        Near(new Vector3(3f, 0f, 2.25f), box.centre);
    }

    [Fact]
    public void The_grid_resizes_the_collider_it_was_authored_with()
    {
        var obj = new SceneObject("Grid");
        obj.SetActive(false);
        var authored = obj.AddComponent<BoxCollider>();
        var grid = obj.AddComponent<TowerPlacementGrid>();
        grid.dimensions = V(2, 5);
        obj.SetActive(true);

        // The grid must adopt the collider already present, since a second one would leave the
        // authored box at its old size. The gridSize is left at its default of 1, so 2×5 cells
        // measure 2 by 5.
        Assert.Single(obj.GetComponents<BoxCollider>());
        Near(new Vector3(2f, 0f, 5f), authored.size);
        Near(new Vector3(1f, 0f, 2.5f), authored.centre);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    public void A_pointer_ray_on_the_placement_layer_finds_the_cell_under_it(int x, int y)
    {
        var grid = Grid(4, 3, gridSize: 2f, position: new Vector3(10f, 2f, -5f), rotation: MathUtil.Euler(0f, 90f, 0f));
        grid.sceneObject.layer = k_PlacementLayer;
        var centre = grid.GridToWorld(V(x, y), IntVector2.one);
        // Looks down at the cell at a slant, so the hit point matches the cell centre only if the
        // collider lies in the plane of the grid.
        var camera = centre + new Vector3(-6f, 12f, 4f);

        Assert.True(Physics.Raycast(new Ray(camera, centre - camera), out var hit, float.PositiveInfinity,
            1 << k_PlacementLayer));
        Assert.Same(grid.sceneObject, hit.sceneObject);
        Assert.Equal(V(x, y), grid.WorldToGrid(hit.point, IntVector2.one));
        // The same ray with only the next layer in its mask must miss, which shows that the first
        // hit depended on the layer.
        Assert.False(Physics.Raycast(new Ray(camera, centre - camera), float.PositiveInfinity, 1 << (k_PlacementLayer + 1)));
    }

    [Fact]
    public void A_ray_past_the_edge_of_the_grid_misses_it()
    {
        var grid = Grid(4, 4);
        // GridToWorld does not limit its input: column 4 is one past the last and gives x = 4.5,
        // outside the collider's 0 to 4. The second ray, at x = 3.5, proves that the same setup
        // does hit inside.
        var beyond = grid.GridToWorld(V(4, 1), IntVector2.one);
        Assert.False(Physics.Raycast(new Ray(beyond + new Vector3(0f, 10f, 0f), -Axes.up), out _));
        Assert.True(Physics.Raycast(new Ray(grid.GridToWorld(V(3, 1), IntVector2.one) + new Vector3(0f, 10f, 0f),
            -Axes.up), out _));
    }

    [Fact]
    public void Snap_puts_a_point_on_the_centre_of_its_footprint()
    {
        IPlacementArea grid = Grid(4, 4);
        // Snap joins the two conversions: 2.1 − 1 = 1.1 picks cell 1, whose 2×2 centre is 2. The
        // height of 5 is replaced by the grid's own.
        Near(new Vector3(2f, 0f, 2f), grid.Snap(new Vector3(2.1f, 5f, 2.1f), V(2, 2)));
        Near(new Vector3(0.5f, 0f, 3.5f), grid.Snap(new Vector3(0.2f, 0f, 3.9f), IntVector2.one));
    }

    /// <summary>
    /// A footprint may end exactly on the edge, as 2 + 2 = 4 does, but 3 + 2 = 5 is out of bounds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, TowerFitStatus.Fits)]
    [InlineData(0, 0, 4, 4, TowerFitStatus.Fits)]
    [InlineData(2, 2, 2, 2, TowerFitStatus.Fits)]
    [InlineData(3, 0, 2, 2, TowerFitStatus.OutOfBounds)]
    [InlineData(-1, 0, 1, 1, TowerFitStatus.OutOfBounds)]
    [InlineData(0, -1, 1, 1, TowerFitStatus.OutOfBounds)]
    [InlineData(0, 0, 5, 1, TowerFitStatus.OutOfBounds)]
    [InlineData(0, 3, 1, 2, TowerFitStatus.OutOfBounds)]
    [InlineData(int.MaxValue, 0, 2, 2, TowerFitStatus.OutOfBounds)] // the extent must not wrap round into range
    [InlineData(0, int.MaxValue, 1, 1, TowerFitStatus.OutOfBounds)]
    public void Fits_on_an_empty_grid(int gx, int gy, int sx, int sy, TowerFitStatus expected)
    {
        var grid = Grid(4, 4);
        Assert.Equal(expected, grid.Fits(V(gx, gy), V(sx, sy)));
    }

    [Fact]
    public void Occupying_shows_filled_tiles_and_clearing_frees_them_again()
    {
        var grid = Grid(4, 4, TileTemplate());
        Assert.All(Tiles(grid), t => Assert.Same(s_Empty, t.tile.tileRenderer.material));

        grid.Occupy(V(1, 1), V(2, 2));

        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(V(2, 2), IntVector2.one));
        // This 2×2 block shares only cell (1, 1) with the occupied one, and one shared cell is
        // enough to overlap.
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(V(0, 0), V(2, 2)));
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(V(3, 3), IntVector2.one));
        // Row 0 lies directly beside the block, so touching edges do not count as an overlap.
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(V(0, 0), V(4, 1)));
        foreach (var (cell, tile) in Tiles(grid))
        {
            var inside = cell.x is 1 or 2 && cell.y is 1 or 2;
            Assert.Same(inside ? s_Filled : s_Empty, tile.tileRenderer.material);
        }

        grid.Clear(V(1, 1), V(2, 2));

        Assert.All(Tiles(grid), t => Assert.Same(s_Empty, t.tile.tileRenderer.material));
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                Assert.Equal(TowerFitStatus.Fits, grid.Fits(V(x, y), IntVector2.one));
        }
    }

    [Fact]
    public void Occupying_a_taken_cell_or_clearing_a_free_one_is_accepted()
    {
        var grid = Grid(4, 4);
        grid.Occupy(V(0, 0), V(2, 1));
        // Cell (1, 0) is now occupied twice. Cells hold a state and not a count, so a single Clear
        // is enough to free it.
        grid.Occupy(V(1, 0), V(2, 1));
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(V(2, 0), IntVector2.one));

        // Clearing one tower's cells frees them even where another footprint overlapped.
        grid.Clear(V(1, 0), V(2, 1));
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(V(0, 0), IntVector2.one));
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(V(1, 0), V(2, 1)));
        grid.Clear(V(3, 3), IntVector2.one);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(V(3, 3), IntVector2.one));
    }

    /// <summary>
    /// The size is judged before the position. A 5×5 footprint at (0, 0) can never fit and is
    /// blamed on size, while 2×2 at (3, 3) would fit elsewhere and is blamed on gridPos. In the
    /// int.MaxValue row, adding the size would wrap to a negative number.
    /// </summary>
    public static TheoryData<int, int, int, int, string, string> OutOfRangeFootprints => new()
    {
        { 3, 3, 2, 2, "gridPos", "Given footprint is out of range of our grid" },
        { -1, 0, 1, 1, "gridPos", "Given footprint is out of range of our grid" },
        { int.MaxValue, 0, 1, 1, "gridPos", "Given footprint is out of range of our grid" },
        { 0, 0, 5, 5, "size", "Given dimensions do not fit in our grid" },
        { 0, 0, 1, 5, "size", "Given dimensions do not fit in our grid" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeFootprints))]
    public void Occupy_and_clear_refuse_footprints_outside_the_grid(int gx, int gy, int sx, int sy, string param,
        string message)
    {
        var grid = Grid(4, 4, TileTemplate());
        // Gives Clear something to damage: the 2×2 case starts on this taken cell, so freeing
        // cells before the range check would show up below.
        grid.Occupy(V(3, 3), IntVector2.one);

        foreach (var call in new Action<IntVector2, IntVector2>[] { grid.Occupy, grid.Clear })
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => call(V(gx, gy), V(sx, sy)));
            Assert.Equal(param, e.ParamName);
            // .NET appends the parameter name to the message of an ArgumentOutOfRangeException,
            // hence the suffix.
            Assert.Equal($"{message} (Parameter '{param}')", e.Message);
        }

        // Nothing changed: the one taken cell is still taken and every other cell is still free.
        foreach (var (cell, tile) in Tiles(grid))
        {
            var taken = cell == V(3, 3);
            Assert.Equal(taken ? TowerFitStatus.Overlaps : TowerFitStatus.Fits, grid.Fits(cell, IntVector2.one));
            Assert.Same(taken ? s_Filled : s_Empty, tile.tileRenderer.material);
        }
    }

    [Fact]
    public void Tiles_lie_on_the_cell_centres_just_above_a_turned_grid()
    {
        var rotation = MathUtil.Euler(0f, 45f, 0f);
        var grid = Grid(3, 2, TileTemplate(), gridSize: 2f, position: new Vector3(1f, 3f, 1f), rotation: rotation);

        var container = grid.transform.Find("Container");
        Assert.NotNull(container);
        Near(Vector3.Zero, container.localPosition);
        Assert.Equal(6, container.childCount);
        // With 3 × 2 = 6 children and no cell seen twice, every tile has a cell to itself.
        var cells = new HashSet<IntVector2>();
        foreach (var (cell, tile) in Tiles(grid))
        {
            Assert.True(cells.Add(cell), $"two tiles on {cell}");
            // Tiles float 0.01 above the grid. The grid is turned only about the vertical axis, so
            // the offset can be added in world space.
            Near(grid.GridToWorld(cell, IntVector2.one) + new Vector3(0f, 0.01f, 0f), tile.transform.position);
            Assert.True(MathUtil.Angle(rotation, tile.transform.rotation) < 0.01f);
            Assert.True(tile.sceneObject.activeInHierarchy);
        }
    }

    [Fact]
    public void A_destroyed_tile_is_skipped_when_its_cell_changes()
    {
        var grid = Grid(2, 1, TileTemplate());
        // The tiles are looked up before the destruction, since the helper only walks the
        // container's current children.
        var tiles = Tiles(grid);
        var gone = tiles.Single(t => t.cell == V(0, 0)).tile;
        var kept = tiles.Single(t => t.cell == V(1, 0)).tile;
        EngineObject.Destroy(gone.sceneObject);
        m_World.Step();

        grid.Occupy(V(0, 0), V(2, 1));

        // The destroyed tile keeps the material it last had, which shows the grid left it alone.
        // Occupancy does not depend on tiles, so its cell is still taken.
        Assert.Same(s_Empty, gone.tileRenderer.material);
        Assert.Same(s_Filled, kept.tileRenderer.material);
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(V(0, 0), IntVector2.one));
    }

    [Fact]
    public void A_grid_without_a_tile_template_works_and_shows_no_tiles()
    {
        var grid = Grid(3, 3);

        Assert.Null(grid.transform.Find("Container"));
        Assert.Equal(0, grid.transform.childCount);
        grid.Occupy(V(0, 0), V(3, 3));
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(V(1, 1), IntVector2.one));
        grid.Clear(V(0, 0), V(3, 3));
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(V(0, 0), V(3, 3)));
    }

    /// <summary>
    /// Finds each tile's cell from its world position, so callers do not depend on the order of the
    /// children but do depend on WorldToGrid. The grid must have been given a tile template:
    /// without one there is no container, and reading its child count throws.
    /// </summary>
    static List<(IntVector2 cell, PlacementTile tile)> Tiles(TowerPlacementGrid grid)
    {
        var list = new List<(IntVector2, PlacementTile)>();
        var container = grid.transform.Find("Container");
        for (var i = 0; i < container.childCount; i++)
        {
            var tile = container.GetChild(i).sceneObject.GetComponent<PlacementTile>();
            list.Add((grid.WorldToGrid(tile.transform.position, IntVector2.one), tile));
        }
        return list;
    }
}
