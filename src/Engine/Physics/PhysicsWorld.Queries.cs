/*
 * Answers ray, sphere-cast and overlap queries against the world's colliders. Once its input is
 * accepted, a query calls RefreshChanged, gathers candidate proxies along the ray or in the
 * sphere's box, and walks them through CandidateAt. Dead proxies, filtered layers or triggers and
 * missed bounds drop out before the exact shape test. The candidate list is shared by the whole
 * world, so one walk must end before another gathering begins.
 */
using System.Numerics;

namespace Bastionfall.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Reads layer and trigger state from the collider, not from the proxy's copies that SyncProxy
    /// renews during a step, so a change counts at once. Callers test Alive first.
    /// </summary>
    bool Passes(ref Proxy p, int layerMask, bool hitTriggers)
    {
        var c = p.collider;
        return (layerMask & (1 << c.m_Object.layer)) != 0 && (hitTriggers || !c.isTrigger);
    }

    /// <summary>
    /// Any value other than Include or Ignore falls back to the world's queriesHitTriggers.
    /// </summary>
    bool HitTriggers(QueryTriggers q) => q switch
    {
        QueryTriggers.Include => true,
        QueryTriggers.Ignore => false,
        _ => queriesHitTriggers,
    };

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Default) =>
        Cast(origin, 0f, direction, out hit, maxDistance, layerMask, triggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default)
    {
        // Written as a negated comparison so that NaN is refused along with negative radii.
        if (!(radius >= 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), "A sphere cast's radius must be 0 or more.");
        return Cast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    }

    bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggers triggers)
    {
        hit = default;
        var dir = MathUtil.NormalizedOrZero(direction);
        // A zero direction, or a negative or NaN distance, is a plain miss with a default hit; an
        // infinite distance is allowed.
        if (dir == Vector3.Zero || !(maxDistance >= 0f))
            return false;
        // Must precede the gathering, so that changed proxies are found by their new bounds and
        // not by the cells the last step filed them in.
        RefreshChanged();
        var hitTriggers = HitTriggers(triggers);
        var best = maxDistance;
        var found = -1;
        var bestNormal = Vector3.Zero;
        var bestPoint = Vector3.Zero;
        var candidates = GatherAlongRay(origin, dir, maxDistance, radius);
        for (var k = 0; k < candidates; k++)
        {
            var i = CandidateAt(k);
            ref var p = ref m_Proxies[i];
            // Candidates can include dead slots, as a full scan walks every index below
            // m_ProxyEnd.
            if ((m_Hot[i].flags & ProxyFlags.Alive) == 0 || !Passes(ref p, layerMask, hitTriggers))
                continue;
            // Growing the bounds by the radius lets the path of the sphere's centre be tested as a
            // plain ray.
            var box = radius > 0f ? p.bounds.Expanded(radius) : p.bounds;
            if (!box.Contains(origin) && !box.IntersectRay(origin, dir, best, out _))
                continue;
            // The first hit is taken even at exactly maxDistance; later ones must be strictly
            // nearer, so on a tie the lower proxy index wins.
            if (ShapeCast.Cast(p.shape, origin, dir, best, radius, out var d, out var n, out var pt) &&
                (found < 0 || d < best))
            {
                best = d;
                found = i;
                bestNormal = n;
                bestPoint = pt;
            }
        }
        if (found < 0)
            return false;
        hit = new RaycastHit(bestPoint, bestNormal, best, m_Proxies[found].collider);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first; keeps the nearest when the buffer is short.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        var dir = MathUtil.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || results.Length == 0 || !(maxDistance >= 0f))
            return 0;
        RefreshChanged();
        var hitTriggers = HitTriggers(triggers);
        var count = 0;
        var candidates = GatherAlongRay(origin, dir, maxDistance, 0f);
        for (var k = 0; k < candidates; k++)
        {
            var i = CandidateAt(k);
            ref var p = ref m_Proxies[i];
            if ((m_Hot[i].flags & ProxyFlags.Alive) == 0 || !Passes(ref p, layerMask, hitTriggers))
                continue;
            // Once the buffer is full, its farthest hit caps the search. With two slots holding 3
            // and 7, the limit is 7, and a hit at 5 overwrites the 7.
            var limit = count == results.Length ? results[count - 1].distance : maxDistance;
            if (!p.bounds.IntersectRay(origin, dir, limit, out _))
                continue;
            if (!ShapeCast.Cast(p.shape, origin, dir, limit, 0f, out var d, out var n, out var pt))
                continue;
            // Insertion into the sorted buffer; the farthest falls off when it is full.
            var at = count < results.Length ? count++ : count - 1;
            // The strict comparison keeps hits at equal distances in proxy order.
            while (at > 0 && results[at - 1].distance > d)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = new RaycastHit(pt, n, d, p.collider);
        }
        return count;
    }

    /// <summary>Colliders touching the sphere, in no particular order, up to the buffer's length.</summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || results.Length == 0)
            return 0;
        RefreshChanged();
        var hitTriggers = HitTriggers(triggers);
        var sphere = WorldShape.Sphere(centre, radius);
        var box = sphere.bounds;
        var count = 0;
        var candidates = GatherInBox(box);
        // Stops once the buffer is full, so the lowest proxy indices are the ones kept.
        for (var k = 0; k < candidates && count < results.Length; k++)
        {
            var i = CandidateAt(k);
            ref var p = ref m_Proxies[i];
            // The bounds are tested again because cells are coarse, and large proxies are gathered
            // without a box test.
            if ((m_Hot[i].flags & ProxyFlags.Alive) == 0 || !Passes(ref p, layerMask, hitTriggers) || !p.bounds.Intersects(box))
                continue;
            if (Geometry.Overlap(sphere, p.shape))
                results[count++] = p.collider;
        }
        return count;
    }

    /// <summary>
    /// Returns at the first overlap, so it needs no buffer; a negative or NaN radius touches
    /// nothing.
    /// </summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default)
    {
        if (!(radius >= 0f))
            return false;
        RefreshChanged();
        var hitTriggers = HitTriggers(triggers);
        var sphere = WorldShape.Sphere(centre, radius);
        var box = sphere.bounds;
        var candidates = GatherInBox(box);
        for (var k = 0; k < candidates; k++)
        {
            var i = CandidateAt(k);
            ref var p = ref m_Proxies[i];
            if ((m_Hot[i].flags & ProxyFlags.Alive) != 0 && Passes(ref p, layerMask, hitTriggers) && p.bounds.Intersects(box) &&
                Geometry.Overlap(sphere, p.shape))
                return true;
        }
        return false;
    }
}
