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
        var grid = new EdgeGrid(points);
        var candidates = new List<int>();
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            // Only edges sharing a grid cell with this one can touch it.
            grid.Near(i, candidates);
            var first = -1;
            foreach (var j in candidates)
            {
                if (j <= i || (first >= 0 && j >= first))
                    continue;
                var neighbours = j == i + 1 || (i == 0 && j == n - 1);
                if (!neighbours && SegmentsTouch(a, b, points[j], points[(j + 1) % n]))
                    first = j;
            }
            if (first >= 0)
                return (i, first);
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

    /// <summary>
    /// Edges filed by the grid cells their bounding boxes cover, about one edge a cell, so that
    /// finding crossings costs near the number of edges rather than its square.
    /// </summary>
    sealed class EdgeGrid
    {
        readonly IReadOnlyList<Vector2> m_Points;
        readonly Dictionary<long, List<int>> m_Cells = new();
        readonly float m_MinX, m_MinY, m_CellSize;
        readonly HashSet<int> m_Seen = new();

        public EdgeGrid(IReadOnlyList<Vector2> points)
        {
            m_Points = points;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in points)
            {
                minX = FloatMath.Min(minX, p.X);
                minY = FloatMath.Min(minY, p.Y);
                maxX = FloatMath.Max(maxX, p.X);
                maxY = FloatMath.Max(maxY, p.Y);
            }
            m_MinX = minX - k_Tolerance;
            m_MinY = minY - k_Tolerance;
            var span = FloatMath.Max(maxX - minX, maxY - minY) + 4f * k_Tolerance;
            m_CellSize = FloatMath.Max(span / FloatMath.Max(1f, FloatMath.Sqrt(points.Count)), 1e-3f);
            for (var i = 0; i < points.Count; i++)
            {
                foreach (var key in Cells(i))
                {
                    if (!m_Cells.TryGetValue(key, out var list))
                        m_Cells[key] = list = new List<int>(2);
                    list.Add(i);
                }
            }
        }

        /// <summary>Every edge that shares a cell with edge <paramref name="edge"/>, each once.</summary>
        public void Near(int edge, List<int> result)
        {
            result.Clear();
            m_Seen.Clear();
            foreach (var key in Cells(edge))
            {
                foreach (var other in m_Cells[key])
                {
                    if (m_Seen.Add(other))
                        result.Add(other);
                }
            }
        }

        IEnumerable<long> Cells(int edge)
        {
            var a = m_Points[edge];
            var b = m_Points[(edge + 1) % m_Points.Count];
            var x0 = Cell(FloatMath.Min(a.X, b.X) - k_Tolerance, m_MinX);
            var x1 = Cell(FloatMath.Max(a.X, b.X) + k_Tolerance, m_MinX);
            var y0 = Cell(FloatMath.Min(a.Y, b.Y) - k_Tolerance, m_MinY);
            var y1 = Cell(FloatMath.Max(a.Y, b.Y) + k_Tolerance, m_MinY);
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                    yield return ((long)x << 32) | (uint)y;
            }
        }

        int Cell(float v, float min) => Math.Clamp((int)FloatMath.Floor((v - min) / m_CellSize), 0, 1 << 20);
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
