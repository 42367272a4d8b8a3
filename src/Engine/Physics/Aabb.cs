/*
 * Holds a world-space box as two corners and derives its centre, size, overlap and ray tests from
 * them; operations that change a box return a new one. The constructor stores the corners
 * unsorted, so the tests rely on min not exceeding max on any axis.
 */
using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>An axis-aligned box in world space, given by its corners.</summary>
public readonly struct Aabb
{
    public readonly Vector3 min;
    public readonly Vector3 max;

    public Aabb(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public static Aabb FromCentreExtents(Vector3 centre, Vector3 extents) => new(centre - extents, centre + extents);

    public Vector3 centre => (min + max) * 0.5f;

    public Vector3 size => max - min;

    /// <summary>Half the size.</summary>
    public Vector3 extents => (max - min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Boxes that only share a face, edge or corner count as intersecting, since the comparisons
    /// include equality.
    /// </summary>
    public bool Intersects(in Aabb o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public Aabb Encapsulate(in Aabb o) => new(Vector3.Min(min, o.min), Vector3.Max(max, o.max));

    public Aabb Expanded(float amount) => new(min - new Vector3(amount), max + new Vector3(amount));

    public Aabb Translated(Vector3 d) => new(min + d, max + d);

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>Slab test: entry distance along a unit direction, or false when the ray misses.</summary>
    public bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float enter)
    {
        // The range tmin to tmax is the stretch of the ray inside the slabs seen so far. Starting
        // at 0 rejects boxes behind the origin and makes enter 0 when the origin is inside.
        var tmin = 0f;
        var tmax = maxDistance;
        enter = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = Get(origin, i);
            var d = Get(direction, i);
            var lo = Get(min, i);
            var hi = Get(max, i);
            if (FloatMath.Abs(d) < 1e-12f)
            {
                // Parallel to this slab, the ray misses if it starts outside; otherwise the slab
                // sets no limit.
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            var inv = 1f / d;
            var t1 = (lo - o) * inv;
            var t2 = (hi - o) * inv;
            // From 5 with d −1, a slab of 2 to 4 gives 3 and 1, swapped to enter at 1 and leave at
            // 3.
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tmin)
                tmin = t1;
            if (t2 < tmax)
                tmax = t2;
            if (tmin > tmax)
                return false;
        }
        enter = tmin;
        return true;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public override string ToString() => $"Aabb({min} – {max})";
}
