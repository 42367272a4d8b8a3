using System.Numerics;

namespace Bastionfall.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// What a sphere or capsule collider authored, as its proxy keeps it (kind Box: ask the collider).
/// </summary>
internal struct LocalShape
{
    public ShapeKind kind;
    public int axis;
    public Vector3 centre;
    public float radius, height;
}

/// <summary>
/// A collider's shape placed in the world: a core (a point, a segment or a box) swollen by a
/// radius. Spheres are a point core, capsules a segment core, boxes a box core with radius 0.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;

    /// <summary>Segment ends of the core; both the centre for spheres and boxes.</summary>
    public Vector3 p0, p1;

    public float radius;

    /// <summary>Box axes (unit, world space) and half extents along them.</summary>
    public Vector3 ax, ay, az;
    public Vector3 half;

    public readonly bool isBox => kind == ShapeKind.Box;

    public readonly Vector3 centre => (p0 + p1) * 0.5f;

    public static WorldShape Sphere(Vector3 c, float r) => new() { kind = ShapeKind.Sphere, p0 = c, p1 = c, radius = r };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) =>
        new() { kind = ShapeKind.Capsule, p0 = a, p1 = b, radius = r };

    public static WorldShape Box(Vector3 c, Quaternion rotation, Vector3 half) => new()
    {
        kind = ShapeKind.Box,
        p0 = c,
        p1 = c,
        ax = Vector3.Transform(Vector3.UnitX, rotation),
        ay = Vector3.Transform(Axes.up, rotation),
        az = Vector3.Transform(Vector3.UnitZ, rotation),
        half = half,
    };

    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;

    public readonly Aabb bounds
    {
        get
        {
            if (kind == ShapeKind.Box)
            {
                var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
                return new Aabb(p0 - e, p0 + e);
            }
            var r = new Vector3(radius);
            return new Aabb(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r);
        }
    }

    /// <summary>The smallest extent across the shape: how far it may move before it could skip something.</summary>
    public readonly float thickness =>
        kind == ShapeKind.Box ? 2f * FloatMath.Min(half.X, FloatMath.Min(half.Y, half.Z)) : 2f * radius;

    public void Translate(Vector3 d)
    {
        p0 += d;
        p1 += d;
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - p0;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 FromLocal(Vector3 l) => p0 + ax * l.X + ay * l.Y + az * l.Z;

    public readonly Vector3 LocalDirection(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));

    /// <summary>Nearest point of the solid shape; the point itself when it lies inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (kind == ShapeKind.Box)
            return FromLocal(Vector3.Clamp(ToLocal(p), -half, half));
        var q = Geometry.ClosestOnSegment(p, p0, p1);
        var d = p - q;
        var len2 = d.LengthSquared();
        if (len2 <= radius * radius)
            return p;
        return q + d * (radius / FloatMath.Sqrt(len2));
    }

    /// <summary>Box-to-world matrix without scale (for drawing).</summary>
    public readonly Matrix4x4 boxMatrix => new(
        ax.X, ax.Y, ax.Z, 0f,
        ay.X, ay.Y, ay.Z, 0f,
        az.X, az.Y, az.Z, 0f,
        p0.X, p0.Y, p0.Z, 1f);
}
