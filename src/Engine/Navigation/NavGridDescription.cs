using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// The walkable ground of a level as the grid is built from it: rectangles and polygons on the
/// ground plane (a <see cref="Vector2"/> is (x, z)), each with a height and an area type, and
/// cuts that take ground away. Shapes are painted in the order they are added, so a later shape
/// overrides an earlier one where they overlap. A cell belongs to a shape when its centre does.
/// </summary>
public sealed class NavGridDescription
{
    /// <summary>Side of one square cell, in world units.</summary>
    public float cellSize = 0.5f;

    /// <summary>Agents' centres keep at least this far from ground that is not walkable.</summary>
    public float agentRadius = 0.5f;

    internal readonly List<NavShape> m_Shapes = new();

    public int shapeCount => m_Shapes.Count;

    public NavGridDescription AddRectangle(Vector2 min, Vector2 max, float height = 0f, int area = 0)
    {
        NavAreas.Check(area);
        m_Shapes.Add(NavShape.Rectangle(min, max, height, (byte)area, true));
        return this;
    }

    /// <summary>A walkable polygon: its outline in order (either winding), at least three points.</summary>
    public NavGridDescription AddPolygon(IReadOnlyList<Vector2> outline, float height = 0f, int area = 0)
    {
        NavAreas.Check(area);
        m_Shapes.Add(NavShape.Polygon(outline, height, (byte)area, true));
        return this;
    }

    /// <summary>Takes a rectangle out of the ground painted so far (a pond, a rock).</summary>
    public NavGridDescription CutRectangle(Vector2 min, Vector2 max)
    {
        m_Shapes.Add(NavShape.Rectangle(min, max, 0f, 0, false));
        return this;
    }

    public NavGridDescription CutPolygon(IReadOnlyList<Vector2> outline)
    {
        m_Shapes.Add(NavShape.Polygon(outline, 0f, 0, false));
        return this;
    }
}

/// <summary>One rectangle or polygon of a grid description.</summary>
internal sealed class NavShape
{
    public Vector2 min, max;
    public Vector2[] outline; // null for a rectangle
    public float height;
    public byte area;
    public bool walkable;

    public static NavShape Rectangle(Vector2 min, Vector2 max, float height, byte area, bool walkable)
    {
        CheckFinite(min);
        CheckFinite(max);
        if (!float.IsFinite(height))
            throw new ArgumentException("A ground height must be a finite number.", nameof(height));
        if (min.X > max.X || min.Y > max.Y)
            throw new ArgumentException($"A rectangle's min {min} must not exceed its max {max}.", nameof(min));
        return new NavShape { min = min, max = max, height = height, area = area, walkable = walkable };
    }

    public static NavShape Polygon(IReadOnlyList<Vector2> outline, float height, byte area, bool walkable)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3)
            throw new ArgumentException($"A polygon needs at least 3 points; this one has {outline.Count}.", nameof(outline));
        if (!float.IsFinite(height))
            throw new ArgumentException("A ground height must be a finite number.", nameof(height));
        var points = new Vector2[outline.Count];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < points.Length; i++)
        {
            var p = outline[i];
            CheckFinite(p);
            points[i] = p;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new NavShape { min = min, max = max, outline = points, height = height, area = area, walkable = walkable };
    }

    /// <summary>Even-odd test of a point against the shape.</summary>
    public bool Contains(Vector2 p)
    {
        if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y)
            return false;
        if (outline is null)
            return true;
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if (a.Y > p.Y != b.Y > p.Y && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    static void CheckFinite(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            throw new ArgumentException($"Ground outlines need finite coordinates; got {p}.");
    }
}
