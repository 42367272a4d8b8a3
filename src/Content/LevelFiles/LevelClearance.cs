using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// Where on a level's ground nothing may stand but what the level is made of: the bands agents
/// walk from node to node, the nodes' areas and trigger volumes, the placement grids and pads, and
/// the keeps. Scenery and the base upgrades ask it for room; everything is on the (x, z) plane.
/// </summary>
public sealed class LevelClearance
{
    /// <summary>Room kept round the path on either side beyond the widest thing walking it.</summary>
    public const float k_PathMargin = 1f;

    /// <summary>Room kept round grids and pads, so a tower's edge and its range ring stay readable.</summary>
    public const float k_PlacementMargin = 0.6f;

    /// <summary>Half the width of the drawn road with its edges.</summary>
    public const float k_RoadHalfWidth = 1.5f;

    /// <summary>How far a keep's walls and corner towers reach from its centre.</summary>
    public const float k_KeepRadius = 2.3f;

    readonly List<(Vector2 a, Vector2 b, float radius)> m_Bands = new();
    readonly List<Vector2[]> m_Outlines = new();
    readonly List<(Vector2 centre, float radius)> m_Discs = new();
    readonly List<RectData> m_Ground = new();
    readonly List<IReadOnlyList<Vector2>> m_GroundPolygons = new();

    public LevelClearance(LevelFile file)
    {
        foreach (var r in file.ground.rectangles)
            m_Ground.Add(r);
        foreach (var p in file.ground.polygons)
            m_GroundPolygons.Add(p.points);
        bounds = GroundBounds(file.ground);

        foreach (var n in file.nodes)
        {
            if (n.area is not null)
                m_Outlines.Add(n.area.ToArray());
            m_Discs.Add(VolumeFootprint(n));
            if (n.selector is null)
                continue;
            foreach (var id in n.selector.linkedNodes)
            {
                var other = file.FindNode(id);
                if (other is null)
                    continue;
                var reach = FloatMath.Max(k_RoadHalfWidth, FloatMath.Max(AreaReach(n), AreaReach(other)));
                m_Bands.Add((Flat(n.position), Flat(other.position), reach + k_PathMargin));
            }
        }
        foreach (var n in file.nodes)
        {
            if (n.homeBase is not null)
                m_Discs.Add((Flat(HomeBaseLook.CentreOf(n.position, ApproachTo(file, n))), k_KeepRadius));
        }
        foreach (var p in file.placementAreas)
            m_Outlines.Add(PlacementOutline(p, k_PlacementMargin));
    }

    /// <summary>The smallest box on (x, z) that holds the walkable ground.</summary>
    public (Vector2 min, Vector2 max) bounds { get; }

    /// <summary>Whether a disc of <paramref name="radius"/> at <paramref name="p"/> touches nothing kept clear.</summary>
    public bool IsClear(Vector2 p, float radius)
    {
        foreach (var (a, b, r) in m_Bands)
        {
            if (DistanceToSegment(p, a, b) < r + radius)
                return false;
        }
        foreach (var (c, r) in m_Discs)
        {
            if (Vector2.Distance(p, c) < r + radius)
                return false;
        }
        foreach (var outline in m_Outlines)
        {
            if (DiscTouchesPolygon(p, radius, outline))
                return false;
        }
        return true;
    }

    /// <summary>Keeps a disc clear from now on: something has been put there.</summary>
    public void Reserve(Vector2 p, float radius) => m_Discs.Add((p, radius));

    /// <summary>Keeps a rectangle clear from now on.</summary>
    public void Reserve(RectData r) => m_Outlines.Add(Corners(r));

    /// <summary>Whether <paramref name="p"/> lies on the walkable ground.</summary>
    public bool OnGround(Vector2 p)
    {
        foreach (var r in m_Ground)
        {
            if (LevelGeometry.RectContains(r, p))
                return true;
        }
        foreach (var poly in m_GroundPolygons)
        {
            if (LevelGeometry.PolygonContains(poly, p))
                return true;
        }
        return false;
    }

    /// <summary>Whether the whole disc lies on the walkable ground (its centre and eight points of its rim).</summary>
    public bool WhollyOnGround(Vector2 p, float radius) => CountOnGround(p, radius) == 9;

    /// <summary>Whether any of the disc lies on the walkable ground (its centre or a point of its rim).</summary>
    public bool TouchesGround(Vector2 p, float radius) => CountOnGround(p, radius) > 0;

    int CountOnGround(Vector2 p, float radius)
    {
        var n = OnGround(p) ? 1 : 0;
        for (var i = 0; i < 8; i++)
        {
            var a = i * FloatMath.PI / 4f;
            if (OnGround(p + new Vector2(FloatMath.Cos(a), FloatMath.Sin(a)) * radius))
                n++;
        }
        return n;
    }

    /// <summary>The mean direction agents come into <paramref name="target"/> from, over the nodes that link to it.</summary>
    public static Vector3 ApproachTo(LevelFile file, NodeData target)
    {
        var sum = Vector3.Zero;
        foreach (var n in file.nodes)
        {
            if (n.selector is null || !n.selector.linkedNodes.Contains(target.id))
                continue;
            var d = target.position - n.position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-6f)
                sum += Vector3.Normalize(d);
        }
        return sum;
    }

    /// <summary>A placement area's outline on the ground, widened by <paramref name="margin"/> on every side.</summary>
    public static Vector2[] PlacementOutline(PlacementAreaData p, float margin)
    {
        Vector2 min, max;
        if (p.type == PlacementAreaType.Grid)
        {
            min = new Vector2(-margin);
            max = new Vector2(p.dimensions.x * p.gridSize + margin, p.dimensions.y * p.gridSize + margin);
        }
        else
        {
            var half = LevelSceneBuilder.k_PadWidth * 0.5f + margin;
            min = new Vector2(-half);
            max = new Vector2(half);
        }
        var rotation = MathUtil.Euler(p.rotation);
        var corners = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
        for (var i = 0; i < corners.Length; i++)
            corners[i] = Flat(p.position + Vector3.Transform(new Vector3(corners[i].X, 0f, corners[i].Y), rotation));
        return corners;
    }

    /// <summary>A disc on the ground that covers a node's trigger volume as seen from above.</summary>
    public static (Vector2 centre, float radius) VolumeFootprint(NodeData n)
    {
        var rotation = MathUtil.Euler(n.rotation);
        var centre = Flat(n.position + Vector3.Transform(n.volume.center, rotation));
        var radius = n.volume.shape == VolumeShape.Sphere
            ? n.volume.radius
            : 0.5f * FloatMath.Sqrt(n.volume.size.X * n.volume.size.X + n.volume.size.Z * n.volume.size.Z);
        return (centre, radius);
    }

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Whether a disc reaches into a simple polygon: its centre inside, or an edge closer than its radius.</summary>
    public static bool DiscTouchesPolygon(Vector2 p, float radius, IReadOnlyList<Vector2> polygon)
    {
        if (LevelGeometry.PolygonContains(polygon, p))
            return true;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            if (DistanceToSegment(p, polygon[j], polygon[i]) < radius)
                return true;
        }
        return false;
    }

    public static Vector2[] Corners(RectData r) =>
        new[] { new Vector2(r.x, r.z), new Vector2(r.xMax, r.z), new Vector2(r.xMax, r.zMax), new Vector2(r.x, r.zMax) };

    static float AreaReach(NodeData n)
    {
        var reach = 0f;
        if (n.area is null)
            return reach;
        var centre = Flat(n.position);
        foreach (var p in n.area)
            reach = FloatMath.Max(reach, Vector2.Distance(centre, p));
        return reach;
    }

    static (Vector2 min, Vector2 max) GroundBounds(GroundData ground)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in ground.rectangles)
        {
            min = Vector2.Min(min, new Vector2(r.x, r.z));
            max = Vector2.Max(max, new Vector2(r.xMax, r.zMax));
        }
        foreach (var p in ground.polygons)
        {
            foreach (var point in p.points)
            {
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
        }
        return (min, max);
    }
}
