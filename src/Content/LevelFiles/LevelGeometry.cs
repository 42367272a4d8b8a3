using System.Numerics;

namespace Bastionfall.Content.LevelFiles;

/// <summary>Plane geometry on (x, z) ground points for checking outlines.</summary>
internal static class LevelGeometry
{
    /// <summary>Points this close count as one, and points this close to an edge count as on it.</summary>
    public const float k_Tolerance = 1e-4f;

    /// <summary>Whether every point lies on the line through the first two (which must differ).</summary>
    public static bool AllOnOneLine(IReadOnlyList<Vector2> points)
    {
        var a = points[0];
        var b = points[1];
        var scale = FloatMath.Max(1f, Vector2.Distance(a, b));
        for (var i = 2; i < points.Count; i++)
        {
            if (FloatMath.Abs(Cross(a, b, points[i])) > k_Tolerance * scale)
                return false;
        }
        return true;
    }

    /// <summary>Index of the first point equal to the one after it (wrapping), or -1.</summary>
    public static int FirstRepeatedPoint(IReadOnlyList<Vector2> points)
    {
        for (var i = 0; i < points.Count; i++)
        {
            if (Vector2.Distance(points[i], points[(i + 1) % points.Count]) <= k_Tolerance)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// The first pair of edges (edge i runs from point i to point i + 1, wrapping) that cross or
    /// touch though they are not neighbours, or (-1, -1) for a simple outline.
    /// </summary>
    public static (int first, int second) FirstCrossing(IReadOnlyList<Vector2> points)
    {
        var n = points.Count;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            for (var j = i + 1; j < n; j++)
            {
                var neighbours = j == i + 1 || (i == 0 && j == n - 1);
                if (neighbours)
                    continue;
                if (SegmentsTouch(a, b, points[j], points[(j + 1) % n]))
                    return (i, j);
            }
        }
        // Two neighbouring edges folding back onto each other also make a crossing.
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            if (FloatMath.Abs(Cross(prev, cur, next)) <= k_Tolerance && Vector2.Dot(cur - prev, next - cur) < 0f)
                return ((i + n - 1) % n, i);
        }
        return (-1, -1);
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static bool SegmentsTouch(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q1, q2, p1);
        var d2 = Cross(q1, q2, p2);
        var d3 = Cross(p1, p2, q1);
        var d4 = Cross(p1, p2, q2);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
            return true;
        return (FloatMath.Abs(d1) <= k_Tolerance && OnSegment(q1, q2, p1)) || (FloatMath.Abs(d2) <= k_Tolerance && OnSegment(q1, q2, p2)) ||
               (FloatMath.Abs(d3) <= k_Tolerance && OnSegment(p1, p2, q1)) || (FloatMath.Abs(d4) <= k_Tolerance && OnSegment(p1, p2, q2));
    }

    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= FloatMath.Min(a.X, b.X) - k_Tolerance && p.X <= FloatMath.Max(a.X, b.X) + k_Tolerance &&
        p.Y >= FloatMath.Min(a.Y, b.Y) - k_Tolerance && p.Y <= FloatMath.Max(a.Y, b.Y) + k_Tolerance;

    /// <summary>Whether a point lies inside or on the border of a simple polygon.</summary>
    public static bool PolygonContains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            if (FloatMath.Abs(Cross(a, b, p)) <= k_Tolerance * FloatMath.Max(1f, Vector2.Distance(a, b)) && OnSegment(a, b, p))
                return true;
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
                inside = !inside;
        }
        return inside;
    }

    public static bool RectContains(RectData r, Vector2 p) =>
        p.X >= r.x - k_Tolerance && p.X <= r.xMax + k_Tolerance && p.Y >= r.z - k_Tolerance && p.Y <= r.zMax + k_Tolerance;
}
