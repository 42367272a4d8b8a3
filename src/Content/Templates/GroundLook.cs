using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Content.Templates;

/// <summary>
/// How a level's ground is drawn: walkable rectangles and polygons as slabs and strips, and the
/// road between linked nodes as flat bands with round joints at the nodes.
/// </summary>
public static class GroundLook
{
    const float k_SlabThickness = 0.2f;
    const float k_RoadWidth = 2.4f;
    const float k_RoadLift = 0.01f;
    const float k_JointLift = 0.012f;

    /// <summary>The darker verge each side of a road, and how far under the road it lies.</summary>
    const float k_EdgeWidth = 0.3f;
    const float k_EdgeLift = 0.006f;
    const float k_EdgeJointLift = 0.008f;

    /// <summary>Strips a polygon is drawn with: this much along z each.</summary>
    const float k_PolygonStrip = 0.25f;

    static readonly Material s_Road = new("Road", new Color(0.6f, 0.49f, 0.34f));
    static readonly Material s_Edge = new("Road edge", new Color(0.42f, 0.35f, 0.25f));

    public static void AddRectangle(Transform parent, Vector2 min, Vector2 max, float height, Color color)
    {
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var r = Shapes.Add(parent, "Ground", PrimitiveShape.Cube, new Material("Ground", color), Vector3.Zero,
            new Vector3(size.X, k_SlabThickness, size.Y));
        r.transform.position = new Vector3(centre.X, height - k_SlabThickness * 0.5f, centre.Y);
    }

    /// <summary>A polygon as flat strips: it has no slab, only its top face.</summary>
    public static void AddPolygon(Transform parent, IReadOnlyList<Vector2> outline, float height, Color color)
    {
        var material = new Material("Ground", color);
        foreach (var (min, max) in Strips.Cover(outline, k_PolygonStrip))
            Shapes.Tile(parent, "Ground strip", material, min, max, height);
    }

    /// <summary>A band of road from one node to the next, on a wider, darker verge that edges it.</summary>
    public static void AddRoad(Transform parent, Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = d.Length();
        if (length < 1e-3f)
            return;
        var mid = (from + to) * 0.5f;
        // A turn about +Y takes +Z towards +X.
        var rotation = MathUtil.Euler(0f, FloatMath.Atan2(d.X, d.Y) * MathUtil.Rad2Deg, 0f);
        var y = FloatMath.Max(from.Y, to.Y);
        var edge = Shapes.Add(parent, "Road edge", PrimitiveShape.Quad, s_Edge, Vector3.Zero,
            new Vector3(k_RoadWidth + 2f * k_EdgeWidth, 1f, length));
        edge.transform.position = new Vector3(mid.X, y + k_EdgeLift, mid.Z);
        edge.transform.rotation = rotation;
        var r = Shapes.Add(parent, "Road", PrimitiveShape.Quad, s_Road, Vector3.Zero, new Vector3(k_RoadWidth, 1f, length));
        r.transform.position = new Vector3(mid.X, y + k_RoadLift, mid.Z);
        r.transform.rotation = rotation;
    }

    /// <summary>The round patch where roads meet at a node, edged like the roads.</summary>
    public static void AddJoint(Transform parent, Vector3 at)
    {
        var edge = Shapes.Add(parent, "Road joint edge", PrimitiveShape.Cylinder, s_Edge, Vector3.Zero,
            new Vector3(k_RoadWidth + 2f * k_EdgeWidth, 0.004f, k_RoadWidth + 2f * k_EdgeWidth));
        edge.transform.position = at + new Vector3(0f, k_EdgeJointLift, 0f);
        var r = Shapes.Add(parent, "Road joint", PrimitiveShape.Cylinder, s_Road, Vector3.Zero,
            new Vector3(k_RoadWidth, 0.004f, k_RoadWidth));
        r.transform.position = at + new Vector3(0f, k_JointLift, 0f);
    }
}
