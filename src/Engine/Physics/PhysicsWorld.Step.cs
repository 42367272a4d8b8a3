using System.Numerics;

namespace Bastionfall.Engine;

public sealed partial class PhysicsWorld
{
    const int k_LargeCells = 256;
    const int k_MaxSubsteps = 32;
    const float k_CellLimit = 1e6f;

    float m_CellSize = 4f;
    float m_InvCellSize = 0.25f;

    readonly CellGrid m_StaticCells = new();
    readonly CellGrid m_MovingCells = new();
    bool m_StaticDirty = true;
    int[] m_LargeStatic = new int[16];
    int m_LargeStaticCount;
    int[] m_Moving = new int[256];
    int m_MovingCount;
    int[] m_LargeMoving = new int[16];
    int m_LargeMovingCount;

    PairSet m_Prev = new();
    PairSet m_Cur = new();
    int m_Step;
    float m_Dt = TimeState.k_FixedDelta;

    /// <summary>Side of the broad phase's ground grid cells, in world units.</summary>
    public float cellSize
    {
        get => m_CellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be a positive finite number.");
            m_CellSize = value;
            m_InvCellSize = 1f / value;
            m_StaticDirty = true;
            m_GridValid = false;
            // Moving proxies keep their cells while still; make every one file itself again.
            for (var i = 0; i < m_ProxyEnd; i++)
                m_Hot[i].flags |= ProxyFlags.Stale;
        }
    }

    /// <summary>Touching pairs found by the last step (for tests and statistics).</summary>
    public int pairCount => m_Prev.count;

    public override void PhysicsStep(float dt)
    {
        m_Dt = dt;
        m_Step++;
        if (m_Cur.count > 0)
            m_Cur.Clear(); // a step cut short by an error leaves its half-built table behind
        Integrate(dt);
        SyncProxies();
        if (m_StaticDirty)
            RebuildStatic();
        FindPairs();
        CollectExits();
        (m_Prev, m_Cur) = (m_Cur, m_Prev);
        m_Cur.Clear();
        ReleasePendingProxies();
    }

    public override void AfterPhysicsStep() => DeliverEvents();

    Body[] m_Queued = new Body[64];
    int m_QueuedCount;

    /// <summary>Kinematic bodies that the last step moved: their step move goes back to zero before the next.</summary>
    Body[] m_Moved = new Body[64];
    int m_MovedCount;

    internal void KindChanged(Body b)
    {
        if (b.isKinematic)
        {
            m_Dynamic.Remove(b);
            // Its last step's move goes back to zero at the next step, as a kinematic mover's does.
            if (b.m_StepMove != Vector3.Zero)
                Append(ref m_Moved, ref m_MovedCount, b);
        }
        else
        {
            m_Dynamic.Add(b);
        }
    }

    /// <summary>A body with a move or turn waiting for the next step.</summary>
    internal void QueueBody(Body b)
    {
        if (b.m_QueuedStep == m_Step + 1)
            return;
        b.m_QueuedStep = m_Step + 1;
        Append(ref m_Queued, ref m_QueuedCount, b);
    }

    // PERF: a kinematic body that nobody moves has nothing to integrate, so only dynamic bodies
    // and those given a move or turn are walked (a crowd of agents moved by code costs nothing here).
    void Integrate(float dt)
    {
        for (var i = 0; i < m_MovedCount; i++)
            m_Moved[i].m_StepMove = Vector3.Zero;
        Array.Clear(m_Moved, 0, m_MovedCount);
        m_MovedCount = 0;
        var g = gravity;
        foreach (var b in m_Dynamic.items)
        {
            b.m_QueuedStep = int.MinValue; // done, even if it is also queued
            Integrate(b, dt, g);
        }
        for (var i = 0; i < m_QueuedCount; i++)
        {
            var b = m_Queued[i];
            if (ReferenceEquals(b.m_World, this) && b.m_QueuedStep == m_Step)
            {
                b.m_QueuedStep = int.MinValue;
                Integrate(b, dt, g);
            }
        }
        Array.Clear(m_Queued, 0, m_QueuedCount);
        m_QueuedCount = 0;
    }

    void Integrate(Body b, float dt, Vector3 g)
    {
        var t = b.transform;
        var before = t.position;
        var pos = before;
        if (b.m_HasMove)
        {
            b.m_HasMove = false;
            pos = b.m_MoveTarget;
        }
        if (!b.isKinematic)
        {
            if (b.useGravity)
                b.velocity += g * dt;
            pos += b.velocity * dt;
        }
        if (pos != before)
            t.position = pos;
        b.m_StepMove = pos - before;
        // A dynamic body is integrated again at the next step anyway.
        if (b.isKinematic && b.m_StepMove != Vector3.Zero)
            Append(ref m_Moved, ref m_MovedCount, b);

        if (b.m_HasTurn)
        {
            b.m_HasTurn = false;
            t.rotation = b.m_TurnTarget;
        }
        if (b.isKinematic)
            return;
        var w = b.angularVelocity;
        var speed = w.Length();
        if (speed > 1e-6f)
            t.rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt * MathUtil.Deg2Rad) * t.rotation;
    }

    // PERF: a proxy whose transform, shape and body are as they were and that did not move in the
    // last step keeps its bounds, swept box and cells; the walk over those reads only the hot array.
    bool m_InSync;

    // PERF: a moving proxy is filed in the moving grid as soon as it is synced, while its data is
    // still in the cache; the order (proxy order) is the one a separate pass would file them in.
    void SyncProxies()
    {
        BeginMoving();
        m_InSync = true;
        m_DriftedCount = 0;
        // PERF: with few movers the flags alone say what is still, and its transform is not read.
        var byFlags = TakeMoved();
        var hot = m_Hot;
        var end = Math.Min(m_ProxyEnd, hot.Length);
        var sink = 0f;
        for (var i = 0; i < end; i++)
        {
            if ((i & (k_ReadAhead - 1)) == 0)
                sink += ReadAhead(i + k_ReadAhead, end);
            ref var h = ref hot[i];
            var flags = h.flags;
            if ((flags & ProxyFlags.Alive) == 0)
                continue;
            if ((flags & (ProxyFlags.Reshaped | ProxyFlags.Rebody | ProxyFlags.Moved | ProxyFlags.Stale | ProxyFlags.Shifted)) == 0 &&
                (byFlags || h.transform.version == h.version) && h.firstStep != m_Step)
            {
                if (h.hasBody)
                    FileMoving(i);
                continue;
            }
            SyncProxy(i);
        }
        m_InSync = false;
        m_ReadAheadSink = sink;
        EndMoving();
    }

    const int k_ReadAhead = 32;

    /// <summary>Keeps the read-ahead's loads from being dropped.</summary>
    float m_ReadAheadSink;

    /// <summary>
    /// PERF: the transforms lie scattered over the heap, and syncing a moved proxy takes long enough
    /// that the next one's cache misses would wait for it; touching the next batch's transforms in a
    /// short loop of independent loads lets their misses overlap. It changes nothing but timing.
    /// </summary>
    float ReadAhead(int start, int end)
    {
        var hot = m_Hot;
        var sum = 0f;
        for (var i = start; i < end && i < start + k_ReadAhead; i++)
        {
            var t = hot[i].transform;
            if (t is not null)
                sum += t.ReadAhead();
        }
        return sum;
    }

    void SyncProxy(int i)
    {
        ref var h = ref m_Hot[i];
        Refresh(i, false);
        ref var p = ref m_Proxies[i];
        h.flags &= ~(ProxyFlags.Stale | ProxyFlags.Shifted);
        if ((h.flags & ProxyFlags.Relayer) != 0)
        {
            h.flags &= ~ProxyFlags.Relayer;
            var c = p.collider;
            var layer = c.m_Object.layer;
            // The static grid files entries by layer.
            if (p.body is null && layer != p.layer)
                m_StaticDirty = true;
            p.layer = layer;
            p.trigger = c.isTrigger;
        }
        var centre = p.shape.centre;
        if (p.body is null)
        {
            // PERF: the static grid is filed again only when what it holds changed, not whenever
            // a static collider is looked at (a pooled enemy's collider is static for the moment
            // between its own enabling and its body's).
            if (!p.filedStatic || !SameBox(m_Swept[i], p.bounds))
                m_StaticDirty = true;
            h.flags &= ~ProxyFlags.Moved;
            p.delta = Vector3.Zero;
            m_Swept[i] = p.bounds;
            p.prevCentre = centre;
            return;
        }
        if (p.filedStatic)
            m_StaticDirty = true;
        if (h.firstStep == m_Step || (h.flags & ProxyFlags.Teleported) != 0)
        {
            // New or warped: where code put it before this step is not a path; the step's own move is.
            h.flags &= ~ProxyFlags.Teleported;
            p.prevCentre = centre - p.body.m_StepMove;
        }
        p.delta = centre - p.prevCentre;
        p.prevCentre = centre;
        if (p.delta == Vector3.Zero)
        {
            h.flags &= ~ProxyFlags.Moved;
            m_Swept[i] = p.bounds;
        }
        else
        {
            h.flags |= ProxyFlags.Moved;
            m_Swept[i] = p.bounds.Encapsulate(p.bounds.Translated(-p.delta));
        }
        SetCells(ref p, m_Swept[i]);
        FileMoving(i);
    }

    static bool SameBox(in Aabb a, in Aabb b) => a.min == b.min && a.max == b.max;

    int Cell(float v)
    {
        v *= m_InvCellSize;
        if (!(v > -k_CellLimit))
            v = -k_CellLimit;
        else if (v > k_CellLimit)
            v = k_CellLimit;
        return (int)FloatMath.Floor(v);
    }

    /// <summary>Sets the proxy's cell range from a box; true when it covers too many cells for the grid.</summary>
    bool SetCells(ref Proxy p, in Aabb box)
    {
        p.x0 = Cell(box.min.X);
        p.z0 = Cell(box.min.Z);
        p.x1 = Cell(box.max.X);
        p.z1 = Cell(box.max.Z);
        // Huge shapes (or ones so long they would meet their own wrapped cells) skip the grid.
        p.large = (long)(p.x1 - p.x0 + 1) * (p.z1 - p.z0 + 1) > k_LargeCells ||
                  p.x1 - p.x0 >= CellGrid.k_Side || p.z1 - p.z0 >= CellGrid.k_Side;
        return p.large;
    }

    void RebuildStatic()
    {
        m_StaticDirty = false;
        m_StaticCells.Clear();
        m_LargeStaticCount = 0;
        m_HasStaticExtent = false;
        for (var i = 0; i < m_ProxyEnd; i++)
        {
            ref var p = ref m_Proxies[i];
            p.filedStatic = (m_Hot[i].flags & ProxyFlags.Alive) != 0 && p.body is null;
            if (!p.filedStatic)
                continue;
            if (SetCells(ref p, p.bounds))
            {
                Append(ref m_LargeStatic, ref m_LargeStaticCount, i);
                continue;
            }
            m_StaticExtent = m_HasStaticExtent ? m_StaticExtent.Encapsulate(p.bounds) : p.bounds;
            m_HasStaticExtent = true;
            for (var x = p.x0; x <= p.x1; x++)
            {
                for (var z = p.z0; z <= p.z1; z++)
                    m_StaticCells.Add(x, z, i, p.x0, p.z0, p.layer, p.bounds);
            }
        }
        // PERF: rebuilt rarely and walked every step, once per moving entry beside it.
        m_StaticCells.Compact();
    }

    Vector3 m_MovingMin;
    Vector3 m_MovingMax;

    void BeginMoving()
    {
        m_MovingCount = 0;
        m_MovingCells.Clear();
        m_LargeMovingCount = 0;
        // Until the grid is whole (a step cut short by an error leaves it half filed), queries walk everyone.
        m_GridValid = false;
        m_HasMovingExtent = false;
        m_MovingMin = new Vector3(float.PositiveInfinity);
        m_MovingMax = new Vector3(float.NegativeInfinity);
    }

    void FileMoving(int i)
    {
        Append(ref m_Moving, ref m_MovingCount, i);
        ref var p = ref m_Proxies[i];
        if (p.large)
        {
            Append(ref m_LargeMoving, ref m_LargeMovingCount, i);
            return;
        }
        ref var swept = ref m_Swept[i];
        m_MovingMin = Vector3.Min(m_MovingMin, swept.min);
        m_MovingMax = Vector3.Max(m_MovingMax, swept.max);
        m_HasMovingExtent = true;
        for (var x = p.x0; x <= p.x1; x++)
        {
            for (var z = p.z0; z <= p.z1; z++)
                m_MovingCells.Add(x, z, i, p.x0, p.z0, p.layer, swept);
        }
    }

    void EndMoving()
    {
        m_MovingExtent = new Aabb(m_MovingMin, m_MovingMax);
        m_GridValid = true;
    }

    static void Append<T>(ref T[] list, ref int count, T item)
    {
        if (count == list.Length)
            Array.Resize(ref list, count * 2);
        list[count++] = item;
    }

    readonly int[] m_NextOnLayer = new int[Layers.Count];
    readonly int[] m_LastOnLayer = new int[Layers.Count];

    void FindPairs()
    {
        // PERF: one walk over the filled moving buckets; a pair is reported only in the bucket of
        // the first cell both ranges share, so each is seen once (wrapped look-alikes fail the
        // bounds test). Crowds on a layer that ignores itself fill cells, so each entry meets only
        // the later entries on the layers it collides with, through per-layer chains.
        var moving = m_MovingCells.entries;
        var statics = m_StaticCells.entries;
        // PERF: kept arrays, not stackalloc: a method that stackallocs skips tiering, and with it the
        // profile-guided inlining of the box tests in these loops.
        Span<int> next = m_NextOnLayer;
        Span<int> last = m_LastOnLayer;
        for (var n = 0; n < m_MovingCells.filledCount; n++)
        {
            var bucket = m_MovingCells.Filled(n);
            var staticHead = m_StaticCells.First(bucket);
            var staticMask = staticHead >= 0 ? m_StaticCells.Mask(bucket) : 0u;
            var movingMask = m_MovingCells.Mask(bucket);
            // PERF: a bucket of a crowd that ignores itself, with nothing else it meets, is passed
            // over without reading its entries.
            if ((MeetsAny(movingMask) & (movingMask | staticMask)) == 0)
                continue;
            ReadAheadBucket(bucket);
            var linked = false;
            for (var e1 = m_MovingCells.First(bucket); e1 >= 0; e1 = moving[e1].next)
            {
                ref var a = ref moving[e1];
                var collidesWith = m_LayerCollides[a.layer];
                if ((collidesWith & staticMask) != 0)
                {
                    // PERF: a pair is reported in the first cell both share, so an entry past its
                    // collider's first column or row can meet only the statics that start in this
                    // cell's column or row: it walks their chain, in the same order, and skips the rest.
                    // A mover meets only a few statics here and the entries stay cached, so the cost is
                    // per mover: 32-byte copies of the entries, per-layer runs and branch-free tests
                    // were each measured within noise of this walk.
                    var first = (a.x0 & CellGrid.k_Mask) == bucket >> CellGrid.k_Bits && (a.z0 & CellGrid.k_Mask) == (bucket & CellGrid.k_Mask);
                    for (var es = first ? staticHead : m_StaticCells.FirstStarting(bucket); es >= 0;
                         es = first ? statics[es].next : statics[es].nextStarting)
                    {
                        ref var b = ref statics[es];
                        if ((collidesWith & (1u << b.layer)) == 0)
                            continue;
                        if (CellGrid.Bucket(Math.Max(a.x0, b.x0), Math.Max(a.z0, b.z0)) == bucket && a.box.Intersects(b.box))
                            BoxesMeet(a.item, b.item);
                    }
                }
                // next[layer] is the first entry of that layer after this one, once linked.
                if (linked)
                    next[a.layer] = a.nextOnLayer;
                var meet = collidesWith & movingMask;
                if (meet == 0 || a.next < 0)
                    continue;
                if (meet == movingMask || (meet & (meet - 1)) != 0)
                {
                    // Most of what follows may meet it: walk them all.
                    for (var e2 = a.next; e2 >= 0; e2 = moving[e2].next)
                    {
                        ref var b = ref moving[e2];
                        if ((collidesWith & (1u << b.layer)) != 0)
                            MovingCandidate(ref a, ref b, bucket);
                    }
                    continue;
                }
                // One other layer among a crowd that it ignores: walk that layer's chain only.
                if (!linked)
                {
                    m_MovingCells.LinkLayers(a.next, movingMask, next, last);
                    linked = true;
                }
                for (var e2 = next[BitOperations.TrailingZeroCount(meet)]; e2 >= 0; e2 = moving[e2].nextOnLayer)
                    MovingCandidate(ref a, ref moving[e2], bucket);
            }
        }
        if (m_LargeStaticCount > 0)
        {
            for (var k = 0; k < m_MovingCount; k++)
            {
                var i = m_Moving[k];
                if (m_Proxies[i].large)
                    continue;
                var collidesWith = m_LayerCollides[m_Proxies[i].layer];
                for (var s = 0; s < m_LargeStaticCount; s++)
                {
                    var j = m_LargeStatic[s];
                    if ((collidesWith & (1u << m_Proxies[j].layer)) != 0)
                        Candidate(i, j);
                }
            }
        }
        // Rare huge moving shapes are tested against everything.
        for (var k = 0; k < m_LargeMovingCount; k++)
        {
            var i = m_LargeMoving[k];
            for (var j = 0; j < m_ProxyEnd; j++)
            {
                ref var b = ref m_Proxies[j];
                if (j == i || (m_Hot[j].flags & ProxyFlags.Alive) == 0 || (b.large && b.body is not null && j < i))
                    continue;
                Candidate(i, j);
            }
        }
    }

    /// <summary>
    /// PERF: the pair tests read the proxies of a bucket's moving entries, which lie far apart in the
    /// proxy array; touching them all first lets their cache misses overlap (see <see cref="ReadAhead"/>).
    /// </summary>
    void ReadAheadBucket(int bucket)
    {
        var moving = m_MovingCells.entries;
        var sum = 0f;
        for (var e = m_MovingCells.First(bucket); e >= 0; e = moving[e].next)
        {
            ref var p = ref m_Proxies[moving[e].item];
            sum += p.layer + p.shape.radius + p.delta.X;
        }
        m_ReadAheadSink += sum;
    }

    /// <summary>The layers that any layer of <paramref name="mask"/> collides with.</summary>
    uint MeetsAny(uint mask)
    {
        var meets = 0u;
        for (var bits = mask; bits != 0; bits &= bits - 1)
            meets |= m_LayerCollides[BitOperations.TrailingZeroCount(bits)];
        return meets;
    }

    void MovingCandidate(ref CellGrid.Entry a, ref CellGrid.Entry b, int bucket)
    {
        if (CellGrid.Bucket(Math.Max(a.x0, b.x0), Math.Max(a.z0, b.z0)) == bucket && a.box.Intersects(b.box))
            BoxesMeet(a.item, b.item);
    }

    void Candidate(int i, int j)
    {
        if (m_Swept[i].Intersects(m_Swept[j]))
            BoxesMeet(i, j);
    }

    /// <summary>A pair whose swept boxes meet: the rest of the tests, and the pair recorded when it touches.</summary>
    void BoxesMeet(int i, int j)
    {
        ref var a = ref m_Proxies[i];
        ref var b = ref m_Proxies[j];
        if (ReferenceEquals(a.body, b.body) || (m_LayerCollides[a.layer] & (1u << b.layer)) == 0)
            return;
        var ca = a.collider;
        var cb = b.collider;
        // PERF: the colliders themselves are read only when both ignore someone.
        if (a.ignores && b.ignores && IsIgnored(ca, cb))
            return;
        if (!Touching(i, j, out var endOverlap))
            return;

        if (i > j)
        {
            (i, j) = (j, i);
            (ca, cb) = (cb, ca);
        }
        var trigger = a.trigger || b.trigger;
        ref var rec = ref m_Cur.Add();
        rec.a = i;
        rec.b = j;
        rec.ca = ca;
        rec.cb = cb;
        rec.trigger = trigger;
        rec.seen = m_Step;

        var prev = m_Prev.Find(i, j);
        if (prev >= 0 && m_Prev.records[prev].trigger == trigger)
        {
            m_Prev.records[prev].seen = m_Step;
            return;
        }
        QueueEnter(i, j, trigger, endOverlap);
    }

    /// <summary>
    /// Whether two proxies touch at the end of the step or met during it (the path is tested
    /// by their relative motion, against the second one's end placement).
    /// </summary>
    bool Touching(int i, int j, out bool endOverlap)
    {
        ref var a = ref m_Proxies[i];
        ref var b = ref m_Proxies[j];
        endOverlap = Geometry.Overlap(a.shape, b.shape);
        if (endOverlap)
            return true;
        var r = a.delta - b.delta;
        if (r.LengthSquared() < 1e-12f)
            return false;
        // Touching only at the start means they parted during the step, unless this step is the
        // first to see either of them (a shot fired from inside an enemy still hits it).
        var start = a.shape;
        start.Translate(-r);
        if (Geometry.Overlap(start, b.shape))
            return m_Hot[i].firstStep == m_Step || m_Hot[j].firstStep == m_Step;
        if (a.shape.kind == ShapeKind.Sphere)
            return Geometry.Overlap(WorldShape.Capsule(a.shape.p0 - r, a.shape.p0, a.shape.radius), b.shape);
        if (b.shape.kind == ShapeKind.Sphere)
            return Geometry.Overlap(a.shape, WorldShape.Capsule(b.shape.p0 + r, b.shape.p0, b.shape.radius));
        return FirstSubstep(a.shape, b.shape, r, out _);
    }

    /// <summary>
    /// For shapes that are neither spheres: the first of n evenly spaced places along the path
    /// (strictly between start and end) where they overlap, as a fraction of the path. Places are
    /// close enough that neither shape can skip the other whole.
    /// </summary>
    static bool FirstSubstep(in WorldShape a, in WorldShape b, Vector3 r, out float along)
    {
        var spacing = 0.5f * (a.thickness + b.thickness);
        var len = r.Length();
        var n = spacing > 1e-4f ? (int)FloatMath.Min(FloatMath.Ceiling(len / spacing), k_MaxSubsteps) : k_MaxSubsteps;
        for (var k = 1; k < n; k++)
        {
            along = (float)k / n;
            var s = a;
            s.Translate(-r * (1f - along));
            if (Geometry.Overlap(s, b))
                return true;
        }
        along = 0f;
        return false;
    }

    /// <summary>A contact for a collision that began this step (normal from b towards a).</summary>
    void MakeContact(ref Proxy a, ref Proxy b, bool endOverlap, out ContactPoint contact)
    {
        if (!endOverlap)
        {
            var r = a.delta - b.delta;
            var len = r.Length();
            if (len > 1e-6f)
            {
                var dir = r / len;
                if (a.shape.kind == ShapeKind.Sphere &&
                    ShapeCast.Cast(b.shape, a.shape.p0 - r, dir, len, a.shape.radius, out _, out var n, out var pt))
                {
                    contact = new ContactPoint(pt, n, 0f);
                    return;
                }
                if (b.shape.kind == ShapeKind.Sphere &&
                    ShapeCast.Cast(a.shape, b.shape.p0 + r, -dir, len, b.shape.radius, out _, out var n2, out var pt2))
                {
                    contact = new ContactPoint(pt2, -n2, 0f);
                    return;
                }
                if (FirstSubstep(a.shape, b.shape, r, out var along))
                {
                    var s = a.shape;
                    s.Translate(-r * (1f - along));
                    Geometry.Contact(s, b.shape, out var p3, out var n3, out var sep3);
                    contact = new ContactPoint(p3, n3, sep3);
                    return;
                }
            }
        }
        Geometry.Contact(a.shape, b.shape, out var p, out var normal, out var sep);
        contact = new ContactPoint(p, normal, sep);
    }

    void CollectExits()
    {
        var prev = m_Prev;
        for (var r = 0; r < prev.count; r++)
        {
            ref var rec = ref prev.records[r];
            if (rec.seen == m_Step)
                continue;
            // A pair whose collider went away is dropped without a word.
            if (!IsLive(rec.a, rec.ca) || !IsLive(rec.b, rec.cb))
                continue;
            QueueExit(rec.a, rec.b, rec.ca, rec.cb, rec.trigger);
        }
    }

    bool IsLive(int proxy, Collider c) =>
        (m_Hot[proxy].flags & ProxyFlags.Alive) != 0 && ReferenceEquals(m_Proxies[proxy].collider, c);
}
