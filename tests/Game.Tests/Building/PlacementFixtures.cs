/*
 * Creates the placement objects that the grid and pad tests work on, plus a tolerance check for
 * positions. Grid and Pad build their object inactive, fill in its fields and activate it last, so
 * the component starts with its final settings. They need a live world, which the calling test
 * class owns.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Towers.Placement;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Building;

/// <summary>Builds grids, pads and tile templates the way a level author would.</summary>
static class PlacementFixtures
{
    /// <summary>
    /// Three separate instances, so a test can tell by reference which look a tile currently has.
    /// The third one marks a tile that nobody has recoloured yet.
    /// </summary>
    public static readonly Material s_Empty = new("Tile empty", Color.white);
    public static readonly Material s_Filled = new("Tile filled", Color.white);
    public static readonly Material s_TemplateLook = new("Tile as authored", Color.white);

    public static PlacementTile TileTemplate()
    {
        var root = SceneObject.CreateTemplate("Tile");
        var renderer = root.AddComponent<ShapeRenderer>();
        renderer.shape = PrimitiveShape.Quad;
        renderer.material = s_TemplateLook;
        var tile = root.AddComponent<PlacementTile>();
        tile.emptyMaterial = s_Empty;
        tile.filledMaterial = s_Filled;
        tile.tileRenderer = renderer;
        return tile;
    }

    /// <summary>A grid whose fields are set before it is created, as scene data would be.</summary>
    public static TowerPlacementGrid Grid(int width, int depth, PlacementTile tile = null, float gridSize = 1f,
        Vector3 position = default, Quaternion? rotation = null, Transform parent = null)
    {
        var obj = parent is null ? new SceneObject("Grid") : new SceneObject("Grid", parent);
        obj.SetActive(false);
        obj.transform.localPosition = position;
        // The parameter is nullable because a default Quaternion is all zeros, which is not a
        // rotation; leaving it out has to mean identity.
        obj.transform.localRotation = rotation ?? Quaternion.Identity;
        var grid = obj.AddComponent<TowerPlacementGrid>();
        grid.dimensions = new IntVector2(width, depth);
        grid.gridSize = gridSize;
        grid.placementTilePrefabMobile = tile;
        obj.SetActive(true);
        return grid;
    }

    public static SingleTowerPlacementArea Pad(Vector3 position, PlacementTile tile = null)
    {
        var obj = new SceneObject("Pad");
        obj.SetActive(false);
        obj.transform.position = position;
        var pad = obj.AddComponent<SingleTowerPlacementArea>();
        pad.placementTilePrefabMobile = tile;
        obj.SetActive(true);
        return pad;
    }

    /// <summary>
    /// Compares the distance between the points, not each axis, and a distance equal to the
    /// tolerance fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
