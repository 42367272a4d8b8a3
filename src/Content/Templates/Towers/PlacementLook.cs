using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// How places for towers show on the ground: a grid is a dark stone slab set with pale tiles, one
/// per cell, that darken under a tower; a pad is a round stone disc that does the same.
/// </summary>
public static class PlacementLook
{
    const float k_Lift = 0.015f;

    static readonly Material s_Slab = new("Placement slab", new Color(0.34f, 0.36f, 0.33f));
    static readonly Material s_Empty = new("Placement tile", new Color(0.74f, 0.76f, 0.7f));
    static readonly Material s_Filled = new("Placement tile taken", new Color(0.46f, 0.46f, 0.42f));

    /// <summary>The slab under a grid of <paramref name="cells"/> cells of <paramref name="cellSize"/>, in the grid's local space.</summary>
    public static void GridSlab(Transform grid, Vector2 cells, float cellSize)
    {
        var size = cells * cellSize;
        Shapes.Add(grid, "Slab", PrimitiveShape.Cube, s_Slab, new Vector3(size.X * 0.5f, k_Lift * 0.5f, size.Y * 0.5f),
            new Vector3(size.X + 0.2f, k_Lift, size.Y + 0.2f));
    }

    /// <summary>A square tile for grid cells of <paramref name="cellSize"/>.</summary>
    public static PlacementTile GridTile(float cellSize) =>
        Tile("Grid tile", PrimitiveShape.Quad, new Vector3(cellSize * 0.9f, 1f, cellSize * 0.9f));

    /// <summary>The disc of a pad for one tower.</summary>
    public static PlacementTile PadTile(float width) =>
        Tile("Pad", PrimitiveShape.Cylinder, new Vector3(width, 0.08f, width));

    static PlacementTile Tile(string name, PrimitiveShape shape, Vector3 size)
    {
        var t = SceneObject.CreateTemplate(name);
        var tile = t.AddComponent<PlacementTile>();
        var r = t.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.size = size;
        r.material = s_Empty;
        r.offset = new Vector3(0f, k_Lift, 0f);
        tile.tileRenderer = r;
        tile.emptyMaterial = s_Empty;
        tile.filledMaterial = s_Filled;
        return tile;
    }
}
