using System.Numerics;

namespace TowerDefense.MeshCreator;

/// <summary>
/// Ear clipping over a flat outline. Either winding works; an outline that crosses itself gives
/// the triangles found before the search gave up.
/// </summary>
public class Triangulator
{
    readonly List<Vector2> m_Points;

    public Triangulator(IEnumerable<Vector2> points) => m_Points = new List<Vector2>(points);

    /// <summary>Point indices, three per triangle.</summary>
    public int[] Triangulate()
    {
        var indices = new List<int>();
        var n = m_Points.Count;
        if (n < 3)
            return indices.ToArray();

        var working = new int[n];
        if (Area() > 0f)
        {
            for (var v = 0; v < n; v++)
                working[v] = v;
        }
        else
        {
            for (var v = 0; v < n; v++)
                working[v] = n - 1 - v;
        }

        var remaining = n;
        var guard = 2 * remaining;
        for (var v = remaining - 1; remaining > 2;)
        {
            // Went round twice without finding an ear: not a simple outline.
            if (guard-- <= 0)
                return indices.ToArray();

            var u = v;
            if (remaining <= u)
                u = 0;
            v = u + 1;
            if (remaining <= v)
                v = 0;
            var w = v + 1;
            if (remaining <= w)
                w = 0;

            if (!Snip(u, v, w, remaining, working))
                continue;
            indices.Add(working[u]);
            indices.Add(working[v]);
            indices.Add(working[w]);
            for (var s = v; s + 1 < remaining; s++)
                working[s] = working[s + 1];
            remaining--;
            guard = 2 * remaining;
        }

        indices.Reverse();
        return indices.ToArray();
    }

    /// <summary>Signed area: positive for an anticlockwise outline in the (x, y) plane.</summary>
    public float Area()
    {
        var n = m_Points.Count;
        var a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            var pv = m_Points[p];
            var qv = m_Points[q];
            a += pv.X * qv.Y - qv.X * pv.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Whether the corner u, v, w of the working list is an ear that can be cut off.</summary>
    bool Snip(int u, int v, int w, int n, int[] working)
    {
        var a = m_Points[working[u]];
        var b = m_Points[working[v]];
        var c = m_Points[working[w]];
        if (float.Epsilon > (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X))
            return false;
        for (var p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w)
                continue;
            if (InsideTriangle(a, b, c, m_Points[working[p]]))
                return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the triangle or on its edge.</summary>
    static bool InsideTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var aCrossBp = (c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X);
        var cCrossAp = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var bCrossCp = (a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X);
        return aCrossBp >= 0f && bCrossCp >= 0f && cCrossAp >= 0f;
    }
}
