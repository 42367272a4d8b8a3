using System.Numerics;

namespace Bastionfall.Desktop;

/// <summary>
/// The engine's primitives, each filling the box from −0.5 to 0.5 on every axis: a cube, a sphere
/// of diameter 1, a cylinder and a cone (apex up) of diameter and height 1, and a square in the
/// XZ plane seen from both sides. Renderers scale them by their size.
/// </summary>
static class PrimitiveGeometry
{
    const int k_Segments = 32;
    const int k_Rings = 16;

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

    public static MeshBuilder Sphere()
    {
        var m = new MeshBuilder();
        for (var ring = 0; ring <= k_Rings; ring++)
        {
            var theta = FloatMath.PI * ring / k_Rings;
            for (var seg = 0; seg <= k_Segments; seg++)
            {
                var phi = FloatMath.Tau * seg / k_Segments;
                var n = new Vector3(FloatMath.Sin(theta) * FloatMath.Cos(phi), FloatMath.Cos(theta), FloatMath.Sin(theta) * FloatMath.Sin(phi));
                m.Vertex(n * 0.5f, n);
            }
        }
        var row = k_Segments + 1;
        for (var ring = 0; ring < k_Rings; ring++)
        {
            for (var seg = 0; seg < k_Segments; seg++)
            {
                var a = ring * row + seg;
                var b = a + row;
                if (ring != 0)
                    m.Triangle(a, b, a + 1);
                if (ring != k_Rings - 1)
                    m.Triangle(a + 1, b, b + 1);
            }
        }
        return m;
    }

    public static MeshBuilder Cylinder()
    {
        var m = new MeshBuilder();
        for (var seg = 0; seg < k_Segments; seg++)
        {
            var p0 = Rim(seg);
            var p1 = Rim(seg + 1);
            var n0 = new Vector3(p0.X, 0f, p0.Z);
            var n1 = new Vector3(p1.X, 0f, p1.Z);
            m.Quad(m.Vertex(p0 + Down, n0), m.Vertex(p1 + Down, n1), m.Vertex(p1 + Up, n1), m.Vertex(p0 + Up, n0));
        }
        Cap(m, Up);
        Cap(m, Down);
        return m;
    }

    public static MeshBuilder Cone()
    {
        var m = new MeshBuilder();
        // Side normals lean up by the slope of a cone of radius 0.5 and height 1.
        var lean = 0.5f;
        for (var seg = 0; seg < k_Segments; seg++)
        {
            var p0 = Rim(seg);
            var p1 = Rim(seg + 1);
            var mid = Rim(seg + 0.5f);
            var n0 = new Vector3(p0.X, lean * 0.5f, p0.Z);
            var n1 = new Vector3(p1.X, lean * 0.5f, p1.Z);
            var nTip = new Vector3(mid.X, lean * 0.5f, mid.Z);
            m.Triangle(m.Vertex(p0 + Down, n0), m.Vertex(p1 + Down, n1), m.Vertex(Up, nTip));
        }
        Cap(m, Down);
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

    static Vector3 Rim(float seg)
    {
        var phi = FloatMath.Tau * seg / k_Segments;
        return new Vector3(FloatMath.Cos(phi) * 0.5f, 0f, FloatMath.Sin(phi) * 0.5f);
    }

    static void Cap(MeshBuilder m, Vector3 centre)
    {
        var n = Vector3.Normalize(centre);
        var c = m.Vertex(centre, n);
        for (var seg = 0; seg < k_Segments; seg++)
            m.Triangle(c, m.Vertex(Rim(seg) + centre, n), m.Vertex(Rim(seg + 1) + centre, n));
    }

    static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => Axes.up,
        _ => Vector3.UnitZ,
    };
}
