using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

/// <summary>The walkable ground: rectangles and polygons at one height, drawn and covered by the navigation grid.</summary>
public sealed class GroundData
{
    public const float k_DefaultCellSize = 0.5f;

    public static readonly Color k_DefaultColor = new(0.36f, 0.55f, 0.3f);

    /// <summary>World height of the ground plane.</summary>
    public float height;

    /// <summary>Edge length of one navigation cell, world units.</summary>
    public float cellSize = k_DefaultCellSize;

    public Color color = k_DefaultColor;

    public List<GroundRectangleData> rectangles = new();

    public List<GroundPolygonData> polygons = new();
}
