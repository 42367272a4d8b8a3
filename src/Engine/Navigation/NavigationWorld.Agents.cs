using System.Numerics;

namespace Bastionfall.Engine.Navigation;

// Agents: placing them on the grid, the request queue and walking.
public sealed partial class NavigationWorld
{
    struct QueueEntry
    {
        public NavAgent agent;
        public int token;
    }

    QueueEntry[] m_Queue = new QueueEntry[64];
    int m_QueueHead;
    int m_QueueCount;

    // The changed regions' clip boxes, worked out once per check.
    readonly (Vector2 min, Vector2 max)[] m_BlockedBoxes = new (Vector2, Vector2)[k_MaxBlockedRegions];

    NavAgent m_InFlight;
    int m_InFlightStamp;
    long m_InFlightBegun;
    long m_Begins;

    /// <summary>Agents waiting for a path (or being planned for).</summary>
    public int pendingCount { get; private set; }

    // PERF: the walking state of the agent in each slot of `agents`, with its transform and path, so
    // the walk loop reads arrays and touches each transform once.
    internal NavWalker[] m_Walkers = new NavWalker[64];
    Transform[] m_Transforms = new Transform[64];
    NavPath[] m_Paths = new NavPath[64];

    // PERF: what the agents' transforms hung under and that parent's version when their walkers last
    // saw them. A transform tells its agents of its own moves (NoteMoved); a parent's moves are found
    // from these, so a frame's sync reads no agent's transform unless it may have moved.
    Transform[] m_Parents = new Transform[64];
    uint[] m_ParentVersions = new uint[64];
    NavAgent[] m_Moved = new NavAgent[16];
    int m_MovedCount;
    int[] m_MovedSlots = new int[16];

    internal void AddAgent(NavAgent a)
    {
        agents.Add(a);
        var s = a.m_Slot;
        if (s >= m_Walkers.Length)
        {
            var n = Math.Max(s + 1, m_Walkers.Length * 2);
            Array.Resize(ref m_Walkers, n);
            Array.Resize(ref m_Transforms, n);
            Array.Resize(ref m_Paths, n);
            Array.Resize(ref m_Parents, n);
            Array.Resize(ref m_ParentVersions, n);
        }
        a.m_HasPath = false;
        a.m_HasDestination = false;
        a.m_Status = NavPathStatus.Complete;
        var t = a.transform;
        m_Transforms[s] = t;
        m_Paths[s] = a.m_Path;
        a.m_NextOnTransform = t.m_NavAgents;
        t.m_NavAgents = a;
        ref var w = ref m_Walkers[s];
        w = default;
        w.position = a.m_ParkedPosition;
        w.groundCell = -1;
        w.remaining = float.PositiveInfinity;
        w.flags = a.WalkerFlags();
        w.speed = a.speed;
        w.acceleration = a.acceleration;
        w.angularSpeed = a.angularSpeed;
        w.stoppingDistance = a.stoppingDistance;
        w.baseOffset = a.baseOffset;
        w.areaMask = a.areaMask;
        Bind(a, t.position);
    }

    internal void RemoveAgent(NavAgent a)
    {
        Cancel(a);
        a.m_HasDestination = false;
        a.m_Status = NavPathStatus.Complete;
        a.m_OnGrid = false;
        a.Changed();
        a.m_ParkedRemaining = float.PositiveInfinity;
        var slot = a.m_Slot;
        if (slot < 0)
            return;
        a.m_ParkedPosition = m_Walkers[slot].position;
        Unlink(a);
        // The registry moves its last agent into the hole; its walker moves with it.
        var last = agents.count - 1;
        m_Walkers[slot] = m_Walkers[last];
        m_Transforms[slot] = m_Transforms[last];
        m_Paths[slot] = m_Paths[last];
        m_Parents[slot] = m_Parents[last];
        m_ParentVersions[slot] = m_ParentVersions[last];
        m_Transforms[last] = null;
        m_Paths[last] = null;
        m_Parents[last] = null;
        agents.Remove(a);
    }

    static void Unlink(NavAgent a)
    {
        var t = a.transform;
        if (ReferenceEquals(t.m_NavAgents, a))
        {
            t.m_NavAgents = a.m_NextOnTransform;
        }
        else
        {
            var before = t.m_NavAgents;
            while (!ReferenceEquals(before.m_NextOnTransform, a))
                before = before.m_NextOnTransform;
            before.m_NextOnTransform = a.m_NextOnTransform;
        }
        a.m_NextOnTransform = null;
    }

    /// <summary>The agent's transform was written by something else: the next sync looks at it.</summary>
    internal void NoteMoved(NavAgent a)
    {
        ref var w = ref m_Walkers[a.m_Slot];
        if (w.Has(NavWalker.k_Moved))
            return;
        w.flags |= NavWalker.k_Moved;
        if (m_MovedCount == m_Moved.Length)
            Array.Resize(ref m_Moved, m_MovedCount * 2);
        m_Moved[m_MovedCount++] = a;
    }

    /// <summary>Records the transform's version as seen, with its parent's, for the next sync.</summary>
    void Seen(int slot, Transform t)
    {
        m_Walkers[slot].seenVersion = t.version;
        SeenParent(slot, t);
    }

    void SeenParent(int slot, Transform t)
    {
        var p = t.m_Parent;
        if (!ReferenceEquals(m_Parents[slot], p))
            m_Parents[slot] = p;
        m_ParentVersions[slot] = p?.version ?? 0u;
    }

    /// <summary>Puts the agent on the walkable point nearest <paramref name="position"/>, if one is near enough.</summary>
    void Bind(NavAgent a, Vector3 position)
    {
        ref var w = ref m_Walkers[a.m_Slot];
        Seen(a.m_Slot, a.transform);
        w.groundCell = -1;
        if (!TrySample(position, bindDistance, a.areaMask, out var p, out _))
        {
            a.SetOnGrid(false);
            return;
        }
        a.SetOnGrid(true);
        w.position = p;
        WriteTransform(a.m_Slot);
    }

    internal bool Warp(NavAgent a, Vector3 position)
    {
        if (grid is null || !TrySample(position, bindDistance, a.areaMask, out var p, out _))
            return false;
        Cancel(a);
        a.m_HasDestination = false;
        a.m_Status = NavPathStatus.Complete;
        a.SetOnGrid(true);
        ref var w = ref m_Walkers[a.m_Slot];
        w.remaining = float.PositiveInfinity;
        w.position = p;
        w.groundCell = -1;
        Halt(ref w);
        WriteTransform(a.m_Slot);
        return true;
    }

    static void Halt(ref NavWalker w)
    {
        w.currentSpeed = 0f;
        w.velocity = Vector3.Zero;
        w.desiredVelocity = Vector3.Zero;
    }

    internal bool SetDestination(NavAgent a, Vector3 target)
    {
        if (grid is null || !a.m_OnGrid)
            return false;
        a.m_Destination = target;
        a.m_HasDestination = true;
        Request(a);
        return true;
    }

    /// <summary>Queues a plan for the agent, or refreshes the one it is waiting for.</summary>
    internal void Request(NavAgent a)
    {
        a.m_RequestStamp++;
        if (a.m_Queued)
            return;
        a.m_Queued = true;
        m_Walkers[a.m_Slot].Set(NavWalker.k_Queued, true);
        a.Changed();
        a.m_QueueToken++;
        pendingCount++;
        if (m_QueueCount == m_Queue.Length)
            GrowQueue();
        m_Queue[(m_QueueHead + m_QueueCount) % m_Queue.Length] = new QueueEntry { agent = a, token = a.m_QueueToken };
        m_QueueCount++;
    }

    /// <summary>Drops the agent's path and whatever it waits for.</summary>
    internal void Cancel(NavAgent a)
    {
        if (a.m_Queued)
        {
            a.m_Queued = false;
            pendingCount--;
            a.Changed();
        }
        if (ReferenceEquals(m_InFlight, a))
        {
            m_Planner?.Abandon();
            m_InFlight = null;
        }
        a.SetHasPath(false);
        a.m_Path.Clear();
        if (a.m_Slot >= 0)
        {
            ref var w = ref m_Walkers[a.m_Slot];
            w.Set(NavWalker.k_Queued, false);
            w.cornerIndex = 0;
            w.cornerCount = 0;
        }
    }

    void GrowQueue()
    {
        var bigger = new QueueEntry[m_Queue.Length * 2];
        for (var i = 0; i < m_QueueCount; i++)
            bigger[i] = m_Queue[(m_QueueHead + i) % m_Queue.Length];
        m_Queue = bigger;
        m_QueueHead = 0;
    }

    bool Dequeue(out NavAgent agent)
    {
        while (m_QueueCount > 0)
        {
            var e = m_Queue[m_QueueHead];
            m_Queue[m_QueueHead] = default;
            m_QueueHead = (m_QueueHead + 1) % m_Queue.Length;
            m_QueueCount--;
            // Entries of agents that were cancelled (or queued again since) are stale.
            if (e.agent.m_Queued && e.agent.m_QueueToken == e.token && ReferenceEquals(e.agent.m_Nav, this))
            {
                agent = e.agent;
                return true;
            }
        }
        agent = null;
        return false;
    }

    /// <summary>
    /// Places again the agents that game code moved, and plans them from where they are now. Only
    /// those whose transform told of a write, or whose parent's version moved on, can have moved;
    /// they are looked at in slot order, as a walk over every agent meets them.
    /// </summary>
    void SyncAgents()
    {
        var items = agents.items;
        NoteParentMoves(items);
        var count = m_MovedCount;
        if (count == 0)
            return;
        var walkers = m_Walkers;
        if (count > items.Length / 8)
        {
            // Most of them: one walk in order costs less than sorting.
            Array.Clear(m_Moved, 0, count);
            m_MovedCount = 0;
            for (var i = 0; i < items.Length; i++)
            {
                if (walkers[i].Has(NavWalker.k_Moved))
                    SyncAgent(i);
            }
            return;
        }
        if (m_MovedSlots.Length < count)
            m_MovedSlots = new int[Math.Max(count, m_MovedSlots.Length * 2)];
        var slots = m_MovedSlots;
        var n = 0;
        for (var k = 0; k < count; k++)
        {
            var a = m_Moved[k];
            m_Moved[k] = null;
            // Told twice, or left (and perhaps came back) since it was told.
            if (a.m_Slot >= 0 && ReferenceEquals(a.m_Nav, this) && walkers[a.m_Slot].Has(NavWalker.k_Moved))
            {
                walkers[a.m_Slot].flags &= ~NavWalker.k_Moved;
                slots[n++] = a.m_Slot;
            }
        }
        m_MovedCount = 0;
        Array.Sort(slots, 0, n);
        for (var k = 0; k < n; k++)
            SyncAgent(slots[k]);
    }

    /// <summary>Notes the agents whose parent's version moved on since their walker last saw it.</summary>
    void NoteParentMoves(ReadOnlySpan<NavAgent> items)
    {
        var parents = m_Parents;
        var versions = m_ParentVersions;
        // PERF: a crowd shares its pool's parent; its version is worked out once per run of it.
        Transform last = null;
        var lastVersion = 0u;
        for (var i = 0; i < items.Length; i++)
        {
            var p = parents[i];
            if (p is null)
                continue;
            if (!ReferenceEquals(p, last))
            {
                last = p;
                lastVersion = p.version;
            }
            if (lastVersion != versions[i])
                NoteMoved(items[i]);
        }
    }

    void SyncAgent(int i)
    {
        ref var w = ref m_Walkers[i];
        w.flags &= ~NavWalker.k_Moved;
        var t = m_Transforms[i];
        SeenParent(i, t);
        // One that does not follow its transform is looked at again when it is set to.
        if (!w.Has(NavWalker.k_UpdatePosition))
            return;
        var v = t.version;
        if (v == w.seenVersion)
            return;
        w.seenVersion = v;
        var p = t.position;
        if (w.Has(NavWalker.k_OnGrid) && Vector3.DistanceSquared(p, w.position + new Vector3(0f, w.baseOffset, 0f)) < 1e-8f)
            return; // turned, not moved
        // Game code moved it: place it again and plan from where it is now.
        var a = agents.items[i];
        Bind(a, p);
        if (a.m_OnGrid && a.m_HasDestination)
            Request(a);
    }

    void ApplyChanges()
    {
        var items = agents.items;
        if (m_BlockedCount > 0)
        {
            for (var k = 0; k < m_BlockedCount; k++)
                m_BlockedBoxes[k] = ClipBox(m_Blocked[k]);
            for (var i = 0; i < items.Length; i++)
            {
                ref var w = ref m_Walkers[i];
                if (w.Has(NavWalker.k_HasPath) && !w.Has(NavWalker.k_Queued) && AheadNearBlocked(ref w) &&
                    PathCrossesBlocked(i, ref w))
                    Request(items[i]);
            }
            m_BlockedCount = 0;
        }
        if (m_Freed)
        {
            // Freed cells may open the way for anyone who could not get through.
            foreach (var a in items)
            {
                if (a.m_OnGrid && a.m_HasDestination && a.m_Status != NavPathStatus.Complete && !a.m_Queued)
                    Request(a);
            }
            m_Freed = false;
        }
    }

    // PERF: most paths come nowhere near a change; the box of what is left of them (from where the
    // agent stands) says so without reading the path. The margin is the one the segment test clips to.
    bool AheadNearBlocked(ref NavWalker w)
    {
        var from = new Vector2(w.position.X, w.position.Z);
        return MeetsBlocked(Vector2.Min(w.aheadMin, from), Vector2.Max(w.aheadMax, from));
    }

    /// <summary>Whether a box on the ground plane meets a changed region's clip box.</summary>
    bool MeetsBlocked(Vector2 min, Vector2 max)
    {
        for (var k = 0; k < m_BlockedCount; k++)
        {
            ref var b = ref m_BlockedBoxes[k];
            if (!(max.X < b.min.X || min.X > b.max.X || max.Y < b.min.Y || min.Y > b.max.Y))
                return true;
        }
        return false;
    }

    /// <summary>Whether what is left of the path crosses a changed region: the segment it walks now first, from the walker alone.</summary>
    bool PathCrossesBlocked(int slot, ref NavWalker w)
    {
        var from = new Vector2(w.position.X, w.position.Z);
        var to = new Vector2(w.corner.X, w.corner.Z);
        if (SegmentCrossesBlocked(from, to, w.areaMask))
            return true;
        var path = m_Paths[slot];
        for (var i = w.cornerIndex + 1; i < path.cornerCount; i++)
        {
            from = to;
            var c = path.CornerAt(i);
            to = new Vector2(c.X, c.Z);
            if (SegmentCrossesBlocked(from, to, w.areaMask))
                return true;
        }
        return false;
    }

    // PERF: a segment whose own box misses every changed region (most of a long path's) costs four
    // comparisons per region; only the rest are clipped and line-tested.
    bool SegmentCrossesBlocked(Vector2 a, Vector2 b, int mask)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        for (var k = 0; k < m_BlockedCount; k++)
        {
            ref var box = ref m_BlockedBoxes[k];
            if (max.X < box.min.X || min.X > box.max.X || max.Y < box.min.Y || min.Y > box.max.Y)
                continue;
            if (SegmentBlockedIn(box.min, box.max, a, b, mask))
                return true;
        }
        return false;
    }

    // A changed region and a cell round it.
    (Vector2 min, Vector2 max) ClipBox(NavCellRect region)
    {
        var g = grid;
        var (min, max) = g.Bounds(region);
        min -= new Vector2(g.cellSize);
        max += new Vector2(g.cellSize);
        return (min, max);
    }

    /// <summary>
    /// The line test on just the part of a segment inside a changed region's clip box, so checking
    /// every agent after a change costs little more than the region's size.
    /// </summary>
    bool SegmentBlockedIn(Vector2 min, Vector2 max, Vector2 a, Vector2 b, int mask)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        if (!Clip(-d.X, a.X - min.X, ref t0, ref t1) || !Clip(d.X, max.X - a.X, ref t0, ref t1) ||
            !Clip(-d.Y, a.Y - min.Y, ref t0, ref t1) || !Clip(d.Y, max.Y - a.Y, ref t0, ref t1))
            return false;
        return grid.SegmentBlocked(a + d * t0, a + d * t1, mask, out _, out _, ref m_Visits);
    }

    // One slab of a segment-against-box clip: p·t ≤ q.
    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f)
            return q >= 0f;
        var t = q / p;
        if (p < 0f)
        {
            if (t > t1)
                return false;
            if (t > t0)
                t0 = t;
        }
        else
        {
            if (t < t0)
                return false;
            if (t < t1)
                t1 = t;
        }
        return true;
    }

    /// <summary>Serves queued requests until the frame's planning budget is spent; a search cut short resumes next frame.</summary>
    void Serve()
    {
        var planner = m_Planner;
        var begin = planner.work;
        var limit = begin + Math.Max(1, workBudgetPerFrame);
        while (true)
        {
            var a = m_InFlight;
            if (a is null)
            {
                if (planner.work >= limit || !Dequeue(out a))
                    break;
                Begin(a);
            }
            else if (!a.m_Queued)
            {
                planner.Abandon();
                m_InFlight = null;
                continue;
            }
            else if (a.m_RequestStamp != m_InFlightStamp || planner.startedOnVersion != grid.version ||
                     m_InFlightBegun != m_Begins)
            {
                // Asked again, the grid changed, or a direct query used the planner: start over.
                Begin(a);
            }
            if (!planner.Step(limit))
                break;
            Finish(a);
        }
        lastFrameWork = planner.work - begin;
    }

    void Begin(NavAgent a)
    {
        m_InFlight = a;
        m_InFlightStamp = a.m_RequestStamp;
        m_Planner.Begin(m_Walkers[a.m_Slot].position, a.m_Destination, a.areaMask, startSnapDistance, shared: true);
        m_InFlightBegun = ++m_Begins;
    }

    void Finish(NavAgent a)
    {
        m_InFlight = null;
        a.m_Queued = false;
        pendingCount--;
        lastFramePaths++;
        ref var w = ref m_Walkers[a.m_Slot];
        w.Set(NavWalker.k_Queued, false);
        var path = a.m_Path;
        m_Planner.Write(path, w.position.Y);
        a.m_Status = path.status;
        a.Changed();
        if (path.status == NavPathStatus.Invalid)
        {
            a.SetHasPath(false);
            w.cornerIndex = 0;
            w.cornerCount = 0;
            w.remaining = float.PositiveInfinity;
            return;
        }
        a.SetHasPath(true);
        w.cornerIndex = 1;
        w.cornerCount = path.cornerCount;
        LoadCorner(ref w, path);
        a.m_EndPosition = path.end;
        w.remaining = NavPath.FlatDistance(w.position, path[1]) + path.DistanceToEnd(1);
    }

    static void LoadCorner(ref NavWalker w, NavPath path)
    {
        w.corner = path.CornerAt(w.cornerIndex);
        w.cornerToEnd = path.DistanceToEnd(w.cornerIndex);
        path.Bounds(w.cornerIndex, out w.aheadMin, out w.aheadMax);
    }

    void MoveAgents(float dt)
    {
        if (dt <= 0f)
            return;
        var g = grid;
        var heights = g.m_Height;
        var items = agents.items;
        var walkers = m_Walkers;
        var transforms = m_Transforms;
        var parentVersions = m_ParentVersions;
        var frame = new ParentFrame();
        var sink = 0f;
        for (var i = 0; i < items.Length; i++)
        {
            if ((i & (k_ReadAhead - 1)) == 0)
                sink += ReadAhead(transforms, i, items.Length);
            ref var w = ref walkers[i];
            if (!w.Has(NavWalker.k_OnGrid))
                continue;
            var old = w.position;
            var pos = old;
            var stopAt = FloatMath.Max(0f, w.stoppingDistance);
            var top = FloatMath.Max(0f, w.speed);
            var accel = w.acceleration;
            var wanted = 0f;
            var dir = Vector3.Zero;
            var remaining = 0f;
            // PERF: the flat distance from where it stands to its corner, kept up to date through the
            // walk below, so each distance (and the direction, the same sums) is worked out once.
            var toCorner = 0f;
            var hasPath = w.Has(NavWalker.k_HasPath);
            if (hasPath)
            {
                var corner = w.corner;
                var dx = corner.X - pos.X;
                var dz = corner.Z - pos.Z;
                toCorner = FloatMath.Sqrt(dx * dx + dz * dz);
                remaining = toCorner + w.cornerToEnd;
                dir = toCorner > 1e-6f ? new Vector3(dx, 0f, dz) / toCorner : Vector3.Zero;
                if (!w.Has(NavWalker.k_Stopped) && remaining > stopAt)
                {
                    wanted = top;
                    if (w.Has(NavWalker.k_AutoBraking) && accel > 0f)
                        wanted = FloatMath.Min(wanted, FloatMath.Sqrt(2f * accel * (remaining - stopAt)));
                }
            }

            // A lower top speed holds at once; otherwise speed changes at the agent's acceleration.
            var speed = FloatMath.Min(w.currentSpeed, top);
            speed = accel > 0f ? MathUtil.MoveTowards(speed, wanted, accel * dt) : wanted;
            if (!hasPath)
                speed = 0f;

            if (hasPath)
            {
                var travel = FloatMath.Min(speed * dt, FloatMath.Max(0f, remaining - stopAt));
                while (travel > 0f && w.cornerIndex < w.cornerCount)
                {
                    var c = w.corner;
                    if (toCorner <= travel)
                    {
                        pos = new Vector3(c.X, pos.Y, c.Z);
                        travel -= toCorner;
                        if (++w.cornerIndex < w.cornerCount)
                            LoadCorner(ref w, m_Paths[i]);
                        toCorner = NavPath.FlatDistance(pos, w.corner);
                    }
                    else
                    {
                        var k = travel / toCorner;
                        pos = new Vector3(pos.X + (c.X - pos.X) * k, pos.Y, pos.Z + (c.Z - pos.Z) * k);
                        travel = 0f;
                        toCorner = NavPath.FlatDistance(pos, c);
                    }
                }
                if (w.cornerIndex >= w.cornerCount)
                {
                    // Walked to the very end: the path is used up.
                    items[i].SetHasPath(false);
                    w.remaining = 0f;
                    speed = 0f;
                }
                else
                {
                    w.remaining = toCorner + w.cornerToEnd;
                    if (w.remaining <= stopAt + 1e-4f)
                        speed = 0f;
                }
            }

            // PERF: a walker stays on one cell for several frames, and the height it stands at is the
            // cell's; the grid's heights are only read again when it steps onto another.
            var cell = g.HeightCell(pos);
            if (cell != w.groundCell)
            {
                pos.Y = heights[cell];
                w.groundCell = cell;
            }
            w.position = pos;
            w.currentSpeed = speed;
            // The motion's direction at the speed it ends the frame with: zero once it has come to rest.
            var velocity = FlatDirection(old, pos) * speed;
            w.velocity = velocity;
            w.desiredVelocity = dir * wanted;
            if (Place(ref w, transforms[i], velocity, dt, ref frame, out var parentVersion))
                parentVersions[i] = parentVersion;
        }
        m_ReadAheadSink = sink;
    }

    const int k_ReadAhead = 64;

    /// <summary>Keeps the read-ahead's loads from being dropped.</summary>
    float m_ReadAheadSink;

    /// <summary>
    /// PERF: the transforms lie scattered over the heap, and walking an agent takes long enough that
    /// the next one's cache misses would wait for it; touching the next batch's transforms in a short
    /// loop of independent loads lets their misses overlap. It changes nothing but timing.
    /// </summary>
    static float ReadAhead(Transform[] transforms, int start, int end)
    {
        var sum = 0f;
        for (var i = start; i < end && i < start + k_ReadAhead; i++)
            sum += transforms[i].ReadAhead();
        return sum;
    }

    /// <summary>
    /// The parent the last agent written hangs under, with its world rotation and that rotation's
    /// inverse as of <see cref="version"/>. PERF: a crowd shares its pool's parent; working these
    /// out once instead of twice per agent (each a walk up the parent's chain) halves the write.
    /// </summary>
    struct ParentFrame
    {
        public Transform parent;
        public uint version;
        public Quaternion rotation;
        public Quaternion inverse;

        public void Refresh(Transform p)
        {
            var v = p.version;
            if (ReferenceEquals(p, parent) && v == version)
                return;
            parent = p;
            version = v;
            rotation = p.rotation;
            inverse = Quaternion.Inverse(rotation);
        }
    }

    /// <summary>
    /// Writes the walked position and turn into the transform, once. False when it has nothing to
    /// write; otherwise <paramref name="parentVersion"/> is its parent's version (0 at the root).
    /// </summary>
    static bool Place(ref NavWalker w, Transform t, Vector3 velocity, float dt, ref ParentFrame frame,
        out uint parentVersion)
    {
        parentVersion = 0u;
        var move = w.Has(NavWalker.k_UpdatePosition);
        var turn = w.Has(NavWalker.k_UpdateRotation) && velocity.LengthSquared() > 1e-6f;
        if (!move && !turn)
            return false;
        var next = w.position + new Vector3(0f, w.baseOffset, 0f);
        var parent = t.m_Parent;
        if (parent is null)
        {
            // A root's world values are its local ones: one write, and none when it has not moved.
            if (turn)
            {
                var r = TurnTowards(t.rotation, velocity, FloatMath.Max(0f, w.angularSpeed) * dt);
                if (move)
                    t.WalkTo(next, r);
                else
                    t.TurnTo(r);
            }
            else if (t.localPosition != next)
            {
                t.WalkTo(next);
            }
        }
        else
        {
            // PERF: the local values the world setters would work out, written together: one change
            // to the transform instead of two, and none when it stands where it stood.
            frame.Refresh(parent);
            if (turn)
            {
                // A child's world rotation is its parent's times its own (what t.rotation works out).
                var from = Quaternion.Normalize(frame.rotation * t.localRotation);
                var r = TurnTowards(from, velocity, FloatMath.Max(0f, w.angularSpeed) * dt);
                var local = frame.inverse * r;
                if (move)
                    t.WalkTo(parent.InverseTransformPoint(next), local);
                else
                    t.TurnTo(local);
            }
            else
            {
                var local = parent.InverseTransformPoint(next);
                if (t.localPosition != local)
                    t.WalkTo(local);
            }
            parentVersion = frame.version;
        }
        w.seenVersion = t.version;
        return true;
    }

    /// <summary><see cref="MathUtil.RotateTowards"/> from <paramref name="from"/> to the way a ground-plane velocity points.</summary>
    static Quaternion TurnTowards(Quaternion from, Vector3 velocity, float maxDegrees)
    {
        var to = MathUtil.LookRotationFlat(velocity.X, velocity.Z);
        // PERF: walking straight on, the turn is already made; RotateTowards would find no angle by the
        // same test and hand back the target. Only a real turn pays for the angle and the slerp.
        if (FloatMath.Abs(Quaternion.Dot(from, to)) > 1f - 1e-6f)
            return to;
        return MathUtil.RotateTowards(from, to, maxDegrees);
    }

    static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var l = d.Length();
        return l > 1e-6f ? d / l : Vector3.Zero;
    }

    void WriteTransform(int slot)
    {
        ref var w = ref m_Walkers[slot];
        if (!w.Has(NavWalker.k_UpdatePosition))
            return;
        var t = m_Transforms[slot];
        var next = w.position + new Vector3(0f, w.baseOffset, 0f);
        // As the position setter would, without telling the agent of its own write.
        var parent = t.m_Parent;
        t.WalkTo(parent is null ? next : parent.InverseTransformPoint(next));
        Seen(slot, t);
    }
}
