using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Content.Templates;

/// <summary>How a path node shows on the ground: its area as pale tiles, a start node's in violet.</summary>
public static class NodeLook
{
    const float k_AreaLift = 0.02f;
    const float k_Strip = 0.25f;

    static readonly Material s_Area = new("Node area", new Color(0.84f, 0.74f, 0.5f));
    static readonly Material s_StartArea = new("Start area", new Color(0.46f, 0.38f, 0.58f));
    static readonly Material s_Marker = new("Node marker", new Color(0.42f, 0.34f, 0.24f));

    /// <summary>The area's outline (world x, z) drawn just above the road at <paramref name="height"/>.</summary>
    public static void AddArea(Transform parent, IReadOnlyList<Vector2> outline, float height, bool isStart)
    {
        var material = isStart ? s_StartArea : s_Area;
        foreach (var (min, max) in Strips.Cover(outline, k_Strip))
            Shapes.Tile(parent, "Area tile", material, min, max, height + k_AreaLift);
    }

    /// <summary>A low post at a node without an area, so the path's bends can be seen.</summary>
    public static void AddMarker(Transform parent, Vector3 at)
    {
        var r = Shapes.Add(parent, "Node marker", PrimitiveShape.Cylinder, s_Marker, Vector3.Zero, new Vector3(0.5f, 0.3f, 0.5f));
        r.transform.position = at + new Vector3(0f, 0.15f, 0f);
    }
}
