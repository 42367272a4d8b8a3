/*
 * Checks the placement area that has room for exactly one tower and therefore ignores cells and
 * footprint sizes. Each test creates a pad through PlacementFixtures in a fresh world, then looks
 * at the fit status, the coordinate conversions or the tile's material. Occupy and Clear flip one
 * shared state, which Fits reports and the tile displays.
 */
using System.Numerics;
using Core.Utilities;
using TowerDefense.Towers.Placement;
using TowerDefense.UI.HUD;
using Xunit;
using static Bastionfall.Game.Tests.Building.PlacementFixtures;

namespace Bastionfall.Game.Tests.Building;

public sealed class SingleTowerPlacementAreaTests : IDisposable
{
    readonly GameTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_pad_holds_one_tower_of_any_footprint()
    {
        var pad = Pad(new Vector3(4f, 1f, -2f), TileTemplate());
        var tile = pad.GetComponentInChildren<PlacementTile>();

        Assert.Equal(TowerFitStatus.Fits, pad.Fits(IntVector2.zero, new IntVector2(2, 2)));
        // A negative cell and a 50×50 footprint still fit, since an empty pad has no bounds to
        // exceed.
        Assert.Equal(TowerFitStatus.Fits, pad.Fits(new IntVector2(-9, 40), new IntVector2(50, 50)));

        pad.Occupy(IntVector2.zero, new IntVector2(2, 2));

        Assert.Same(s_Filled, tile.tileRenderer.material);
        Assert.Equal(TowerFitStatus.Overlaps, pad.Fits(IntVector2.zero, IntVector2.one));
        // On a grid, cell (3, 3) would lie clear of the 2×2 block at the origin. Here any
        // occupation blocks every request.
        Assert.Equal(TowerFitStatus.Overlaps, pad.Fits(new IntVector2(3, 3), new IntVector2(9, 9)));

        pad.Clear(IntVector2.zero, new IntVector2(2, 2));

        Assert.Same(s_Empty, tile.tileRenderer.material);
        Assert.Equal(TowerFitStatus.Fits, pad.Fits(IntVector2.zero, new IntVector2(2, 2)));
    }

    [Fact]
    public void A_pad_maps_every_point_to_its_one_cell_and_its_own_position()
    {
        var position = new Vector3(4f, 1f, -2f);
        var pad = Pad(position);

        Assert.Equal(IntVector2.zero, pad.WorldToGrid(new Vector3(100f, -3f, 7f), new IntVector2(3, 3)));
        Near(position, pad.GridToWorld(new IntVector2(5, 6), new IntVector2(2, 2)));
        // Snapping goes through the single cell and back, so even a distant point lands on the
        // pad's own position.
        Near(position, ((IPlacementArea)pad).Snap(new Vector3(-50f, 0f, 0f), IntVector2.one));
    }

    [Fact]
    public void The_pad_tile_sits_just_above_the_pad_in_its_authored_look()
    {
        var pad = Pad(new Vector3(4f, 1f, -2f), TileTemplate());

        var tile = pad.GetComponentInChildren<PlacementTile>();
        Assert.NotNull(tile);
        Assert.Same(pad.transform, tile.transform.parent);
        Near(new Vector3(0f, 0.05f, 0f), tile.transform.localPosition);
        Near(new Vector3(4f, 1.05f, -2f), tile.transform.position);
        // A pad leaves the template's material alone until it is first occupied or cleared,
        // whereas a grid shows its tiles as empty from the start.
        Assert.Same(s_TemplateLook, tile.tileRenderer.material);
    }

    [Fact]
    public void A_pad_without_a_tile_still_tracks_its_tower()
    {
        var pad = Pad(Vector3.Zero);

        Assert.Equal(0, pad.transform.childCount);
        pad.Occupy(IntVector2.zero, IntVector2.one);
        Assert.Equal(TowerFitStatus.Overlaps, pad.Fits(IntVector2.zero, IntVector2.one));
        pad.Clear(IntVector2.zero, IntVector2.one);
        Assert.Equal(TowerFitStatus.Fits, pad.Fits(IntVector2.zero, IntVector2.one));
    }
}
