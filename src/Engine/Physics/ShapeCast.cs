using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// Rays and moving spheres against world shapes. A cast that starts inside (or already touching)
/// a shape does not report that shape, so a ray from inside a trigger sees what lies beyond it.
/// </summary>
internal static class ShapeCast
{
    /// <summary>
    /// Casts a sphere of <paramref name="castRadius"/> (0 for a ray) from <paramref name="origin"/>
    /// along the unit <paramref name="dir"/>. On a hit: the distance travelled, the target's
    /// surface normal there and the touched point of its surface.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, float castRadius,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        bool hit;
        if (s.isBox)
        {
            hit = castRadius > 0f
                ? RoundedBox(s, origin, dir, castRadius, out distance, out normal)
                : Box(s, origin, dir, out distance, out normal);
        }
        else
        {
            hit = Capsule(origin, dir, s.p0, s.p1, s.radius + castRadius, out distance, out normal);
        }
        if (!hit || distance > maxDistance)
        {
            distance = 0f;
            normal = Vector3.Zero;
            point = Vector3.Zero;
            return false;
        }
        point = origin + dir * distance - normal * castRadius;
        return true;
    }

    public static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc < 0f || b > 0f)
            return false; // inside, or outside and heading away
        var disc = b * b - cc;
        if (disc < 0f)
            return false;
        t = FloatMath.Max(0f, -b - FloatMath.Sqrt(disc));
        normal = MathUtil.NormalizedOrZero(o + d * t - c);
        return true;
    }

    public static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
            return Sphere(o, d, a, r, out t, out normal);
        t = float.MaxValue;
        normal = Vector3.Zero;
        if (Vector3.DistanceSquared(o, Geometry.ClosestOnSegment(o, a, b)) < r * r)
            return false;

        // Side of the cylinder.
        var len = FloatMath.Sqrt(len2);
        var axis = ab / len;
        var m = o - a;
        var md = Vector3.Dot(m, axis);
        var dd = Vector3.Dot(d, axis);
        var dp = d - axis * dd;
        var mp = m - axis * md;
        var qa = Vector3.Dot(dp, dp);
        var qb = Vector3.Dot(mp, dp);
        var qc = Vector3.Dot(mp, mp) - r * r;
        if (qa > 1e-12f)
        {
            var disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                var tc = (-qb - FloatMath.Sqrt(disc)) / qa;
                if (tc >= 0f)
                {
                    var s = md + tc * dd;
                    if (s >= 0f && s <= len)
                    {
                        t = tc;
                        normal = MathUtil.NormalizedOrZero(mp + dp * tc);
                    }
                }
            }
        }
        // End caps.
        if (Sphere(o, d, a, r, out var ta, out var na) && ta < t)
        {
            t = ta;
            normal = na;
        }
        if (Sphere(o, d, b, r, out var tb, out var nb) && tb < t)
        {
            t = tb;
            normal = nb;
        }
        return t != float.MaxValue;
    }

    /// <summary>Ray against a solid box (a zero-thickness box is a flat rectangle).</summary>
    public static bool Box(in WorldShape box, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var lo = box.ToLocal(o);
        var ld = box.LocalDirection(d);
        if (!LocalSlabs(lo, ld, box.half, out t, out var axis, out var sign) || axis < 0)
        {
            normal = Vector3.Zero;
            return false; // missed, or started inside
        }
        normal = box.Axis(axis) * sign;
        return true;
    }

    /// <summary>
    /// Slab test against [−h, h] from a local origin. <paramref name="axis"/> is the entry face's
    /// axis, −1 when the origin is already inside.
    /// </summary>
    static bool LocalSlabs(Vector3 o, Vector3 d, Vector3 h, out float t, out int axis, out float sign)
    {
        var tmin = 0f;
        var tmax = float.MaxValue;
        axis = -1;
        sign = 0f;
        t = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Geometry.Get(o, i);
            var di = Geometry.Get(d, i);
            var hi = Geometry.Get(h, i);
            if (FloatMath.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = di > 0f ? -1f : 1f;
            }
            if (t2 < tmax)
                tmax = t2;
            if (tmin > tmax)
                return false;
        }
        t = tmin;
        return true;
    }

    /// <summary>
    /// A moving sphere against a box: a ray against the box grown by the radius with rounded
    /// edges and corners (faces from the grown box, edges and corners as capsules).
    /// </summary>
    static bool RoundedBox(in WorldShape box, Vector3 o, Vector3 d, float r, out float t, out Vector3 normal)
    {
        normal = Vector3.Zero;
        t = 0f;
        var h = box.half;
        var lo = box.ToLocal(o);
        var ld = box.LocalDirection(d);
        var q = Vector3.Clamp(lo, -h, h);
        if (Vector3.DistanceSquared(lo, q) <= r * r)
            return false; // already touching
        var e = h + new Vector3(r);
        if (!LocalSlabs(lo, ld, e, out t, out _, out _))
            return false;
        var p = lo + ld * t;
        int u = 0, v = 0;
        for (var i = 0; i < 3; i++)
        {
            var pi = Geometry.Get(p, i);
            var hi = Geometry.Get(h, i);
            if (pi < -hi)
                u |= 1 << i;
            if (pi > hi)
                v |= 1 << i;
        }
        var mask = u | v;
        var bits = System.Numerics.BitOperations.PopCount((uint)mask);
        if (bits <= 1)
        {
            normal = SurfaceNormal(box, lo + ld * t);
            return true;
        }
        if (bits == 3)
        {
            var corner = CornerLocal(h, v);
            var best = float.MaxValue;
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if (Capsule(lo, ld, corner, CornerLocal(h, v ^ bit), r, out var tc, out _) && tc < best)
                    best = tc;
            }
            if (best == float.MaxValue)
                return false;
            t = best;
        }
        else
        {
            // Edge region: the edge runs along the one axis where p lies within the box.
            var free = ~mask & 7;
            if (!Capsule(lo, ld, CornerLocal(h, v), CornerLocal(h, v ^ free), r, out t, out _))
                return false;
        }
        normal = SurfaceNormal(box, lo + ld * t);
        return true;
    }

    static Vector3 CornerLocal(Vector3 h, int positiveBits) => new(
        (positiveBits & 1) != 0 ? h.X : -h.X,
        (positiveBits & 2) != 0 ? h.Y : -h.Y,
        (positiveBits & 4) != 0 ? h.Z : -h.Z);

    /// <summary>World normal of the box towards a local point outside it.</summary>
    static Vector3 SurfaceNormal(in WorldShape box, Vector3 local)
    {
        var q = Vector3.Clamp(local, -box.half, box.half);
        var ln = MathUtil.NormalizedOrZero(local - q);
        return MathUtil.NormalizedOrZero(box.ax * ln.X + box.ay * ln.Y + box.az * ln.Z);
    }
}
