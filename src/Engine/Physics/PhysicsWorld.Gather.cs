using System.Numerics;

namespace Bastionfall.Engine;

// Queries find their candidates through the step's cell grids. Proxies refreshed since the step
// (moved, reshaped or new) are no longer where the grids filed them, so they are kept in a list of
// their own and their grid entries are skipped. Candidates are handed out in proxy order, as a
// walk over every proxy would meet them, so ties and short buffers come out as they always did.
public sealed partial class PhysicsWorld
{
    const int k_MaxQueryCells = 1024;
    const int k_MaxRayChunks = 512;

    /// <summary>Room for rounding where a ray's chunks and clipped ends meet a shape's bounds.</summary>
    const float k_Slack = 1e-3f;

    /// <summary>False until a step has filed everything with the current cell size: queries then walk every proxy.</summary>
    bool m_GridValid;

    /// <summary>Proxies refreshed since the last step (checked for still being alive and stale when read).</summary>
    int[] m_Drifted = new int[64];
    int m_DriftedCount;

    /// <summary>Box around everything filed in the grids (large shapes aside).</summary>
    Aabb m_StaticExtent;
    Aabb m_MovingExtent;
    bool m_HasStaticExtent;
    bool m_HasMovingExtent;

    int[] m_Candidates = new int[256];
    int m_CandidateCount;
    bool m_ScanAll;
    int[] m_QueryStamps = new int[256];
    int m_QueryStamp;

    void NoteDrifted(int id) => Append(ref m_Drifted, ref m_DriftedCount, id);

    /// <summary>The k-th candidate of the last gathering, in proxy order.</summary>
    int CandidateAt(int k) => m_ScanAll ? k : m_Candidates[k];

    bool BeginGather()
    {
        m_CandidateCount = 0;
        m_ScanAll = !m_GridValid;
        if (m_ScanAll)
            return false;
        if (m_QueryStamps.Length < m_Proxies.Length)
            Array.Resize(ref m_QueryStamps, m_Proxies.Length);
        if (++m_QueryStamp == int.MaxValue)
        {
            Array.Clear(m_QueryStamps);
            m_QueryStamp = 1;
        }
        return true;
    }

    /// <summary>Every proxy count to walk (all of them when the grids cannot say), sorted.</summary>
    int EndGather(in Aabb box, bool boxTest)
    {
        for (var k = 0; k < m_LargeStaticCount; k++)
            AddCandidate(m_LargeStatic[k]);
        for (var k = 0; k < m_LargeMovingCount; k++)
            AddCandidate(m_LargeMoving[k]);
        for (var k = 0; k < m_DriftedCount; k++)
        {
            var i = m_Drifted[k];
            if (!boxTest || m_Proxies[i].bounds.Intersects(box))
                AddCandidate(i);
        }
        m_Candidates.AsSpan(0, m_CandidateCount).Sort();
        return m_CandidateCount;
    }

    int ScanAll()
    {
        m_ScanAll = true;
        return m_ProxyEnd;
    }

    void AddCandidate(int i)
    {
        if (m_QueryStamps[i] == m_QueryStamp)
            return;
        m_QueryStamps[i] = m_QueryStamp;
        Append(ref m_Candidates, ref m_CandidateCount, i);
    }

    /// <summary>Proxies whose cells meet the box's cells, unless they drifted since the step.</summary>
    void GatherCells(in Aabb box, CellGrid grid)
    {
        var x0 = Cell(box.min.X);
        var x1 = Cell(box.max.X);
        var z0 = Cell(box.min.Z);
        var z1 = Cell(box.max.Z);
        var entries = grid.entries;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                for (var e = grid.First(CellGrid.Bucket(x, z)); e >= 0; e = entries[e].next)
                {
                    var i = entries[e].item;
                    if ((m_Hot[i].flags & (ProxyFlags.Alive | ProxyFlags.Stale)) == ProxyFlags.Alive)
                        AddCandidate(i);
                }
            }
        }
    }

    bool FewCells(in Aabb box)
    {
        if (!(box.min.X >= -k_CellLimit && box.max.X <= k_CellLimit && box.min.Z >= -k_CellLimit && box.max.Z <= k_CellLimit))
            return false;
        var nx = (long)Cell(box.max.X) - Cell(box.min.X) + 1;
        var nz = (long)Cell(box.max.Z) - Cell(box.min.Z) + 1;
        return nx * nz <= k_MaxQueryCells && nx <= CellGrid.k_Side && nz <= CellGrid.k_Side;
    }

    /// <summary>Candidates for a query inside <paramref name="box"/>; the count to pass to <see cref="CandidateAt"/>.</summary>
    int GatherInBox(in Aabb box)
    {
        if (!BeginGather())
            return ScanAll();
        if (!FewCells(box))
            return ScanAll();
        GatherCells(box, m_StaticCells);
        GatherCells(box, m_MovingCells);
        return EndGather(box, true);
    }

    /// <summary>Candidates for a ray or a swept sphere: the cells along its way through what the grids hold.</summary>
    int GatherAlongRay(Vector3 origin, Vector3 dir, float maxDistance, float radius)
    {
        if (!BeginGather())
            return ScanAll();
        var has = false;
        var extent = default(Aabb);
        if (m_HasStaticExtent)
        {
            extent = m_StaticExtent;
            has = true;
        }
        if (m_HasMovingExtent)
        {
            extent = has ? extent.Encapsulate(m_MovingExtent) : m_MovingExtent;
            has = true;
        }
        if (has && Clip(extent.Expanded(radius + k_Slack), origin, dir, maxDistance, out var t0, out var t1))
        {
            var flat = FloatMath.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
            // Chunks of about one cell across the ground, each with the sphere's reach around it.
            var step = flat > 1e-6f ? m_CellSize / flat : float.PositiveInfinity;
            var chunks = float.IsInfinity(step) ? 1f : FloatMath.Ceiling((t1 - t0) / step);
            if (!(chunks <= k_MaxRayChunks))
                return ScanAll();
            var count = Math.Max(1, (int)chunks);
            for (var c = 0; c < count; c++)
            {
                var a = origin + dir * (t0 + (t1 - t0) * c / count);
                var b = origin + dir * (t0 + (t1 - t0) * (c + 1) / count);
                var chunk = new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(radius + k_Slack);
                if (!FewCells(chunk))
                    return ScanAll();
                GatherCells(chunk, m_StaticCells);
                GatherCells(chunk, m_MovingCells);
            }
        }
        return EndGather(default, false);
    }

    /// <summary>The stretch of the ray inside the box, within its maximum distance.</summary>
    static bool Clip(in Aabb box, Vector3 origin, Vector3 dir, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        for (var k = 0; k < 3; k++)
        {
            var o = k == 0 ? origin.X : k == 1 ? origin.Y : origin.Z;
            var d = k == 0 ? dir.X : k == 1 ? dir.Y : dir.Z;
            var lo = k == 0 ? box.min.X : k == 1 ? box.min.Y : box.min.Z;
            var hi = k == 0 ? box.max.X : k == 1 ? box.max.Y : box.max.Z;
            if (FloatMath.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            var ta = (lo - o) / d;
            var tb = (hi - o) / d;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            if (ta > t0)
                t0 = ta;
            if (tb < t1)
                t1 = tb;
            if (t0 > t1)
                return false;
        }
        return true;
    }
}
