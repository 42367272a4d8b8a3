/*
 * Holds one flat list of coloured segments that Collect rebuilds: it empties the list, then runs
 * the providers in the order they were added, and they call back into the shape methods. Each
 * shape is broken down into Line calls, so whoever reads the list handles segments only. Anything
 * drawn outside a provider lasts until the next Collect.
 */
using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// Lines and boxes that engine systems describe for a debug view. Providers add themselves once;
/// the host asks them to fill the buffers only while the view is shown.
/// </summary>
public sealed class DebugDraw
{
    public readonly struct Segment
    {
        public readonly Vector3 from, to;
        public readonly Color color;

        public Segment(Vector3 from, Vector3 to, Color color)
        {
            this.from = from;
            this.to = to;
            this.color = color;
        }
    }

    readonly List<Segment> m_Lines = new(1024);
    readonly List<Action<DebugDraw>> m_Providers = new();

    public IReadOnlyList<Segment> lines => m_Lines;

    public void AddProvider(Action<DebugDraw> provider) => m_Providers.Add(provider);

    public void RemoveProvider(Action<DebugDraw> provider) => m_Providers.Remove(provider);

    public void Line(Vector3 from, Vector3 to, Color color) => m_Lines.Add(new Segment(from, to, color));

    public void WireBox(Matrix4x4 boxToWorld, Vector3 half, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index pick the sign of X, Y and Z: corner 5 (binary 101) is
            // +X, -Y, +Z.
            var p = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            c[i] = Vector3.Transform(p, boxToWorld);
        }
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Joining only from a clear bit to a set one draws each of the 12 edges once:
                // corner 0 joins 1, 2 and 4, corner 7 none.
                if ((i & bit) == 0)
                    Line(c[i], c[i | bit], color);
            }
        }
    }

    public void Circle(Vector3 centre, Vector3 normal, float radius, Color color, int segments = 24)
    {
        var n = Vector3.Normalize(normal);
        // Crossing with a nearly parallel axis gives almost zero length, which cannot be
        // normalized reliably, so steep normals use X.
        var a = Vector3.Cross(n, FloatMath.Abs(n.Y) < 0.9f ? Axes.up : Vector3.UnitX);
        a = Vector3.Normalize(a);
        var b = Vector3.Cross(n, a);
        var prev = centre + a * radius;
        for (var i = 1; i <= segments; i++)
        {
            var ang = i * FloatMath.Tau / segments;
            var p = centre + (a * FloatMath.Cos(ang) + b * FloatMath.Sin(ang)) * radius;
            Line(prev, p, color);
            prev = p;
        }
    }

    public void WireSphere(Vector3 centre, float radius, Color color)
    {
        Circle(centre, Vector3.UnitX, radius, color);
        Circle(centre, Axes.up, radius, color);
        Circle(centre, Vector3.UnitZ, radius, color);
    }

    /// <summary>Asks every provider for this frame's lines.</summary>
    public void Collect()
    {
        m_Lines.Clear();
        // Providers must not add or remove providers while running: changing the list makes this
        // loop throw.
        foreach (var p in m_Providers)
            p(this);
    }
}
