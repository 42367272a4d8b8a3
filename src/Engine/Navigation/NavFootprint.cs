using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>An obstacle's box seen from above: a centre, its turn about the up axis and half extents.</summary>
internal readonly struct NavFootprint
{
    public readonly Vector2 centre;
    public readonly Vector2 right;   // the box's local +X on the ground plane
    public readonly Vector2 forward; // the box's local +Z on the ground plane
    public readonly Vector2 half;

    public NavFootprint(Vector2 centre, Vector2 forward, Vector2 half)
    {
        this.centre = centre;
        this.forward = forward;
        right = new Vector2(forward.Y, -forward.X);
        this.half = Vector2.Abs(half);
    }

    /// <summary>The box of <paramref name="size"/> around <paramref name="localCentre"/> in a transform's space.</summary>
    public static NavFootprint Of(Transform t, Vector3 localCentre, Vector3 size)
    {
        var c = t.TransformPoint(localCentre);
        var rot = t.rotation;
        var f3 = Vector3.Transform(Vector3.UnitZ, rot);
        var f = new Vector2(f3.X, f3.Z);
        if (f.LengthSquared() < 1e-8f)
        {
            // Looking straight up or down: the box's up axis lies on the ground instead.
            var u3 = Vector3.Transform(Axes.up, rot);
            f = new Vector2(u3.X, u3.Z);
        }
        f = f.LengthSquared() < 1e-8f ? Axes.up2 : Vector2.Normalize(f);
        var s = t.lossyScale;
        return new NavFootprint(new Vector2(c.X, c.Z), f, new Vector2(size.X * s.X, size.Z * s.Z) * 0.5f);
    }

    /// <summary>Squared distance from a ground point to the box (0 inside).</summary>
    public float DistanceSquared(Vector2 p)
    {
        var d = p - centre;
        var qx = FloatMath.Max(FloatMath.Abs(Vector2.Dot(d, right)) - half.X, 0f);
        var qz = FloatMath.Max(FloatMath.Abs(Vector2.Dot(d, forward)) - half.Y, 0f);
        return qx * qx + qz * qz;
    }

    /// <summary>Half extents of the axis-aligned box around the footprint.</summary>
    public Vector2 boundsHalf => new(
        FloatMath.Abs(right.X) * half.X + FloatMath.Abs(forward.X) * half.Y,
        FloatMath.Abs(right.Y) * half.X + FloatMath.Abs(forward.Y) * half.Y);

    public bool Equals(in NavFootprint o) => centre == o.centre && forward == o.forward && half == o.half;
}
