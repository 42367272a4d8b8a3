using System.Numerics;

namespace Bastionfall.Desktop;

/// <summary>
/// The engine's primitives, each filling the box from −0.5 to 0.5 on every axis: a cube, a sphere
/// of diameter 1, a cylinder and a cone (apex up) of diameter and height 1, and a square in the
/// XZ plane seen from both sides, and capsules of a given cap height. Renderers scale them by
/// their size. Round shapes come at several levels of detail, so that a shape a few pixels across
/// costs a few triangles.
/// </summary>
static class PrimitiveGeometry
{
    /// <summary>Segments round the Y axis at each level of detail, finest first.</summary>
    public static readonly int[] segmentsByDetail = { 24, 12, 8, 6 };

    public static int levelsOfDetail => segmentsByDetail.Length;

    /// <summary>Segments of the stand-ins the smallest shapes cast shadows with: a few texels of the map.</summary>
    public const int k_CasterSegments = 4;

    public static MeshBuilder Cube()
    {
        var m = new MeshBuilder();
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                m.Face(n, c - u - v, c + u - v, c + u + v, c - u + v);
            }
        }
        return m;
    }

    public static MeshBuilder Sphere(int segments) => Capsule(segments, 1f);

    /// <summary>
    /// A capsule filling the unit box: half ellipsoids <paramref name="capHeight"/> tall (as a
    /// fraction of the height) at each end, joined by a straight side. A cap height of 1 is a sphere.
    /// </summary>
    public static MeshBuilder Capsule(int segments, float capHeight)
    {
        var m = new MeshBuilder();
        var rings = Math.Max(2, segments / 2);
        // A side needs an equator to stretch from; a sphere does not.
        if ((rings & 1) == 1 && capHeight < 1f)
            rings++;
        var half = rings / 2;
        var h = Math.Clamp(capHeight, 1e-3f, 1f);
        var lift = (1f - h) * 0.5f;
        // Rings from the top pole to the bottom one; the equator is doubled when the capsule has a side.
        var straight = lift > 1e-4f;
        var rowCount = rings + 1 + (straight ? 1 : 0);
        // PERF: with no texture to wrap, a pole is one vertex and the seam is not doubled, which
        // halves what a small sphere costs the vertex stage.
        var rowStart = new int[rowCount];
        for (var r = 0; r < rowCount; r++)
        {
            var ring = straight && r > half ? r - 1 : r;
            var theta = FloatMath.PI * ring / rings;
            var y0 = straight ? (r <= half ? lift : -lift) : 0f;
            var pole = ring == 0 || ring == rings;
            rowStart[r] = -1;
            for (var seg = 0; seg < (pole ? 1 : segments); seg++)
            {
                var phi = FloatMath.Tau * seg / segments;
                var d = new Vector3(FloatMath.Sin(theta) * FloatMath.Cos(phi), FloatMath.Cos(theta), FloatMath.Sin(theta) * FloatMath.Sin(phi));
                if (pole)
                    d = new Vector3(0f, d.Y, 0f);
                // An ellipsoid's normal is its direction divided by its radii (here 0.5, h/2, 0.5).
                var n = new Vector3(d.X * 2f, d.Y * 2f / h, d.Z * 2f);
                var v = m.Vertex(new Vector3(d.X * 0.5f, y0 + d.Y * h * 0.5f, d.Z * 0.5f), n);
                if (rowStart[r] < 0)
                    rowStart[r] = v;
            }
        }
        int At(int r, int seg) => r == 0 || r == rowCount - 1 ? rowStart[r] : rowStart[r] + seg % segments;
        for (var r = 0; r < rowCount - 1; r++)
        {
            for (var seg = 0; seg < segments; seg++)
            {
                var a = At(r, seg);
                var b = At(r + 1, seg);
                if (r != 0)
                    m.Triangle(a, b, At(r, seg + 1));
                if (r != rowCount - 2)
                    m.Triangle(At(r, seg + 1), b, At(r + 1, seg + 1));
            }
        }
        return m;
    }

    public static MeshBuilder Cylinder(int segments)
    {
        var m = new MeshBuilder();
        for (var seg = 0; seg < segments; seg++)
        {
            var p0 = Rim(seg, segments);
            var p1 = Rim(seg + 1, segments);
            var n0 = new Vector3(p0.X, 0f, p0.Z);
            var n1 = new Vector3(p1.X, 0f, p1.Z);
            m.Quad(m.Vertex(p0 + Down, n0), m.Vertex(p1 + Down, n1), m.Vertex(p1 + Up, n1), m.Vertex(p0 + Up, n0));
        }
        Cap(m, Up, segments);
        Cap(m, Down, segments);
        return m;
    }

    public static MeshBuilder Cone(int segments)
    {
        var m = new MeshBuilder();
        // Side normals lean up by the slope of a cone of radius 0.5 and height 1.
        var lean = 0.5f;
        for (var seg = 0; seg < segments; seg++)
        {
            var p0 = Rim(seg, segments);
            var p1 = Rim(seg + 1, segments);
            var mid = Rim(seg + 0.5f, segments);
            var n0 = new Vector3(p0.X, lean * 0.5f, p0.Z);
            var n1 = new Vector3(p1.X, lean * 0.5f, p1.Z);
            var nTip = new Vector3(mid.X, lean * 0.5f, mid.Z);
            m.Triangle(m.Vertex(p0 + Down, n0), m.Vertex(p1 + Down, n1), m.Vertex(Up, nTip));
        }
        Cap(m, Down, segments);
        return m;
    }

    /// <summary>A square of side 1 in the XZ plane, seen from above and below.</summary>
    public static MeshBuilder Quad()
    {
        var m = new MeshBuilder();
        var a = new Vector3(-0.5f, 0f, -0.5f);
        var b = new Vector3(0.5f, 0f, -0.5f);
        var c = new Vector3(0.5f, 0f, 0.5f);
        var d = new Vector3(-0.5f, 0f, 0.5f);
        m.Face(Axes.up, a, b, c, d);
        m.Face(-Axes.up, a, b, c, d);
        return m;
    }

    static readonly Vector3 Up = new(0f, 0.5f, 0f);
    static readonly Vector3 Down = new(0f, -0.5f, 0f);

    static Vector3 Rim(float seg, int segments)
    {
        // The last segment ends exactly where the first begins.
        var phi = FloatMath.Tau * (seg % segments) / segments;
        return new Vector3(FloatMath.Cos(phi) * 0.5f, 0f, FloatMath.Sin(phi) * 0.5f);
    }

    static void Cap(MeshBuilder m, Vector3 centre, int segments)
    {
        var n = Vector3.Normalize(centre);
        var c = m.Vertex(centre, n);
        for (var seg = 0; seg < segments; seg++)
            m.Triangle(c, m.Vertex(Rim(seg, segments) + centre, n), m.Vertex(Rim(seg + 1, segments) + centre, n));
    }

    static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => Axes.up,
        _ => Vector3.UnitZ,
    };
}
