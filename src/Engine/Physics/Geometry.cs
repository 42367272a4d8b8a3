using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// Closest points, overlap tests and contacts between world shapes. Every shape is a core
/// (point, segment or box) plus a radius, so most pairs reduce to a distance between cores.
/// </summary>
internal static class Geometry
{
    const float k_Eps = 1e-9f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var denom = Vector3.Dot(ab, ab);
        if (denom <= k_Eps)
            return a;
        var t = MathUtil.Clamp01(Vector3.Dot(p - a, ab) / denom);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (Ericson's form); returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= k_Eps && e <= k_Eps)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= k_Eps)
        {
            s = 0f;
            t = MathUtil.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= k_Eps)
            {
                t = 0f;
                s = MathUtil.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > k_Eps ? MathUtil.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = MathUtil.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = MathUtil.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Closest points of a segment and a solid box; 0 when they meet.</summary>
    public static float SegmentBox(Vector3 s0, Vector3 s1, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var h = box.half;
        var l0 = box.ToLocal(s0);
        if (Vector3.DistanceSquared(s0, s1) <= k_Eps)
        {
            var q = Vector3.Clamp(l0, -h, h);
            onSegment = s0;
            onBox = box.FromLocal(q);
            return Vector3.DistanceSquared(l0, q);
        }
        var l1 = box.ToLocal(s1);
        if (SegmentHitsLocalBox(l0, l1, h, out var tHit))
        {
            onSegment = Vector3.Lerp(s0, s1, tHit);
            onBox = onSegment;
            return 0f;
        }

        // Apart: the nearest pair involves a segment end or a box edge.
        var best = float.MaxValue;
        var bestS = l0;
        var bestB = l0;
        Consider(l0, Vector3.Clamp(l0, -h, h), ref best, ref bestS, ref bestB);
        Consider(l1, Vector3.Clamp(l1, -h, h), ref best, ref bestS, ref bestB);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                EdgeOf(h, axis, corner, out var e0, out var e1);
                var d2 = SegmentSegment(l0, l1, e0, e1, out var cs, out var cb);
                if (d2 < best)
                {
                    best = d2;
                    bestS = cs;
                    bestB = cb;
                }
            }
        }
        onSegment = box.FromLocal(bestS);
        onBox = box.FromLocal(bestB);
        return best;
    }

    /// <summary>
    /// Whether <see cref="SegmentBox"/>'s distance (squared) is at most <paramref name="reach2"/>:
    /// it is the least of its candidates, so each is tested in turn. PERF: an overlap test stops at
    /// the first one near enough (an agent's capsule on a flat area box is mostly decided by its lower
    /// end), where the distance needs all fourteen.
    /// </summary>
    public static bool SegmentBoxWithin(Vector3 s0, Vector3 s1, in WorldShape box, float reach2)
    {
        var h = box.half;
        var l0 = box.ToLocal(s0);
        if (Vector3.DistanceSquared(s0, s1) <= k_Eps)
            return Vector3.DistanceSquared(l0, Vector3.Clamp(l0, -h, h)) <= reach2;
        var l1 = box.ToLocal(s1);
        if (SegmentHitsLocalBox(l0, l1, h, out _))
            return 0f <= reach2;
        if (Vector3.DistanceSquared(l0, Vector3.Clamp(l0, -h, h)) <= reach2 ||
            Vector3.DistanceSquared(l1, Vector3.Clamp(l1, -h, h)) <= reach2)
            return true;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                EdgeOf(h, axis, corner, out var e0, out var e1);
                if (SegmentSegment(l0, l1, e0, e1, out _, out _) <= reach2)
                    return true;
            }
        }
        // The distance would be float.MaxValue had no candidate been below it.
        return reach2 >= float.MaxValue;
    }

    static void Consider(Vector3 s, Vector3 b, ref float best, ref Vector3 bestS, ref Vector3 bestB)
    {
        var d2 = Vector3.DistanceSquared(s, b);
        if (d2 < best)
        {
            best = d2;
            bestS = s;
            bestB = b;
        }
    }

    /// <summary>The edge of a box along <paramref name="axis"/> at one of its four corners.</summary>
    static void EdgeOf(Vector3 h, int axis, int corner, out Vector3 e0, out Vector3 e1)
    {
        var u = (corner & 1) != 0 ? 1f : -1f;
        var v = (corner & 2) != 0 ? 1f : -1f;
        switch (axis)
        {
            case 0:
                e0 = new Vector3(-h.X, u * h.Y, v * h.Z);
                e1 = new Vector3(h.X, u * h.Y, v * h.Z);
                break;
            case 1:
                e0 = new Vector3(u * h.X, -h.Y, v * h.Z);
                e1 = new Vector3(u * h.X, h.Y, v * h.Z);
                break;
            default:
                e0 = new Vector3(u * h.X, v * h.Y, -h.Z);
                e1 = new Vector3(u * h.X, v * h.Y, h.Z);
                break;
        }
    }

    /// <summary>Whether the local segment l0→l1 meets the box [−h, h]; the first parameter where it does.</summary>
    static bool SegmentHitsLocalBox(Vector3 l0, Vector3 l1, Vector3 h, out float t)
    {
        var d = l1 - l0;
        var tmin = 0f;
        var tmax = 1f;
        t = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = Get(l0, i);
            var di = Get(d, i);
            var hi = Get(h, i);
            if (FloatMath.Abs(di) < 1e-12f)
            {
                if (o < -hi || o > hi)
                    return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - o) * inv;
            var t2 = (hi - o) * inv;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tmin = FloatMath.Max(tmin, t1);
            tmax = FloatMath.Min(tmax, t2);
            if (tmin > tmax)
                return false;
        }
        t = tmin;
        return true;
    }

    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Squared distance between the cores of two shapes that are not both boxes.</summary>
    public static float CoreDistanceSq(in WorldShape a, in WorldShape b, out Vector3 pa, out Vector3 pb)
    {
        if (b.isBox)
            return SegmentBox(a.p0, a.p1, b, out pa, out pb);
        if (a.isBox)
            return SegmentBox(b.p0, b.p1, a, out pb, out pa);
        return SegmentSegment(a.p0, a.p1, b.p0, b.p1, out pa, out pb);
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.isBox && b.isBox)
            return BoxBox(a, b, out _, out _);
        var r = a.radius + b.radius;
        if (b.isBox)
            return SegmentBoxWithin(a.p0, a.p1, b, r * r);
        if (a.isBox)
            return SegmentBoxWithin(b.p0, b.p1, a, r * r);
        return SegmentSegment(a.p0, a.p1, b.p0, b.p1, out _, out _) <= r * r;
    }

    /// <summary>
    /// Contact of two overlapping (or touching) shapes: a point between the surfaces, the normal
    /// from b towards a, and the separation (negative when they interpenetrate).
    /// </summary>
    public static void Contact(in WorldShape a, in WorldShape b, out Vector3 point, out Vector3 normal, out float separation)
    {
        if (a.isBox && b.isBox)
        {
            BoxBoxContact(a, b, out point, out normal, out separation);
            return;
        }
        var d2 = CoreDistanceSq(a, b, out var pa, out var pb);
        if (d2 > 1e-10f)
        {
            var d = FloatMath.Sqrt(d2);
            normal = (pa - pb) / d;
            separation = d - a.radius - b.radius;
            point = ((pa - normal * a.radius) + (pb + normal * b.radius)) * 0.5f;
            return;
        }
        // The cores meet: push out of the box through its nearest face, or apart along the centres.
        if (b.isBox)
        {
            normal = PushOut(b, pa, out var depth);
            separation = -depth - a.radius;
            point = pa + normal * depth;
        }
        else if (a.isBox)
        {
            var m = PushOut(a, pb, out var depth);
            normal = -m;
            separation = -depth - b.radius;
            point = pb + m * depth;
        }
        else
        {
            normal = MathUtil.NormalizedOrZero(a.centre - b.centre);
            if (normal == Vector3.Zero)
                normal = Axes.up;
            separation = -(a.radius + b.radius);
            point = pa;
        }
    }

    /// <summary>Outward normal of the box face nearest to an inside point, and the distance to it.</summary>
    static Vector3 PushOut(in WorldShape box, Vector3 p, out float depth)
    {
        var l = box.ToLocal(p);
        depth = float.MaxValue;
        var n = Axes.up;
        for (var i = 0; i < 3; i++)
        {
            var h = Get(box.half, i);
            var li = Get(l, i);
            var up = h - li;
            var down = h + li;
            if (up < depth)
            {
                depth = up;
                n = box.Axis(i);
            }
            if (down < depth)
            {
                depth = down;
                n = -box.Axis(i);
            }
        }
        depth = FloatMath.Max(depth, 0f);
        return n;
    }

    /// <summary>Separating-axis test of two boxes; on overlap, the axis of least overlap (from b to a).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var t = a.p0 - b.p0;
        depth = float.MaxValue;
        normal = Axes.up;
        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            if (!TestAxis(a, b, t, axis, 1f, ref depth, ref normal))
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                var len2 = axis.LengthSquared();
                if (len2 < 1e-8f)
                    continue; // parallel edges: the face axes already decide
                // Edge axes win only when clearly better, so resting faces keep a face normal.
                if (!TestAxis(a, b, t, axis / FloatMath.Sqrt(len2), 1.05f, ref depth, ref normal))
                    return false;
            }
        }
        return true;
    }

    static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 t, Vector3 axis, float bias, ref float depth,
        ref Vector3 normal)
    {
        var ra = FloatMath.Abs(Vector3.Dot(a.ax, axis)) * a.half.X + FloatMath.Abs(Vector3.Dot(a.ay, axis)) * a.half.Y +
                 FloatMath.Abs(Vector3.Dot(a.az, axis)) * a.half.Z;
        var rb = FloatMath.Abs(Vector3.Dot(b.ax, axis)) * b.half.X + FloatMath.Abs(Vector3.Dot(b.ay, axis)) * b.half.Y +
                 FloatMath.Abs(Vector3.Dot(b.az, axis)) * b.half.Z;
        var dist = Vector3.Dot(t, axis);
        var overlap = ra + rb - FloatMath.Abs(dist);
        if (overlap < 0f)
            return false;
        if (overlap * bias < depth)
        {
            depth = overlap;
            normal = dist >= 0f ? axis : -axis;
        }
        return true;
    }

    static void BoxBoxContact(in WorldShape a, in WorldShape b, out Vector3 point, out Vector3 normal, out float separation)
    {
        if (!BoxBox(a, b, out normal, out var depth))
        {
            // Only called for touching boxes; fall back to the line between centres.
            normal = MathUtil.NormalizedOrZero(a.p0 - b.p0);
            depth = 0f;
        }
        separation = -depth;
        // The corners of each box inside the other mark the touching region.
        var sum = Vector3.Zero;
        var n = 0;
        for (var i = 0; i < 8; i++)
        {
            var ca = Corner(a, i);
            if (ContainsLocal(b, ca, 1e-4f))
            {
                sum += ca;
                n++;
            }
            var cb = Corner(b, i);
            if (ContainsLocal(a, cb, 1e-4f))
            {
                sum += cb;
                n++;
            }
        }
        if (n > 0)
        {
            point = sum / n;
            return;
        }
        point = (Support(a, -normal) + Support(b, normal)) * 0.5f;
    }

    static Vector3 Corner(in WorldShape box, int i) => box.FromLocal(new Vector3(
        (i & 1) != 0 ? box.half.X : -box.half.X,
        (i & 2) != 0 ? box.half.Y : -box.half.Y,
        (i & 4) != 0 ? box.half.Z : -box.half.Z));

    static bool ContainsLocal(in WorldShape box, Vector3 p, float tolerance)
    {
        var l = box.ToLocal(p);
        var h = box.half + new Vector3(tolerance);
        return FloatMath.Abs(l.X) <= h.X && FloatMath.Abs(l.Y) <= h.Y && FloatMath.Abs(l.Z) <= h.Z;
    }

    static Vector3 Support(in WorldShape box, Vector3 dir)
    {
        var l = box.LocalDirection(dir);
        return box.FromLocal(new Vector3(
            l.X >= 0f ? box.half.X : -box.half.X,
            l.Y >= 0f ? box.half.Y : -box.half.Y,
            l.Z >= 0f ? box.half.Z : -box.half.Z));
    }
}
