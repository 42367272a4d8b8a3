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

    NavAgent m_InFlight;
    int m_InFlightStamp;
    long m_InFlightBegun;
    long m_Begins;

    /// <summary>Agents waiting for a path (or being planned for).</summary>
    public int pendingCount { get; private set; }

    internal void AddAgent(NavAgent a)
    {
        agents.Add(a);
        a.m_HasPath = false;
        a.m_HasDestination = false;
        a.m_Status = NavPathStatus.Complete;
        a.m_Remaining = float.PositiveInfinity;
        a.m_CurrentSpeed = 0f;
        a.m_Velocity = Vector3.Zero;
        a.m_DesiredVelocity = Vector3.Zero;
        Bind(a, a.transform.position);
    }

    internal void RemoveAgent(NavAgent a)
    {
        Cancel(a);
        a.m_HasDestination = false;
        a.m_Status = NavPathStatus.Complete;
        a.m_Remaining = float.PositiveInfinity;
        a.m_OnGrid = false;
        a.m_CurrentSpeed = 0f;
        a.m_Velocity = Vector3.Zero;
        a.m_DesiredVelocity = Vector3.Zero;
        agents.Remove(a);
    }

    /// <summary>Puts the agent on the walkable point nearest <paramref name="position"/>, if one is near enough.</summary>
    void Bind(NavAgent a, Vector3 position)
    {
        a.m_SeenVersion = a.transform.version;
        if (!TrySample(position, bindDistance, a.areaMask, out var p, out _))
        {
            a.m_OnGrid = false;
            return;
        }
        a.m_OnGrid = true;
        a.m_Position = p;
        WriteTransform(a);
    }

    internal bool Warp(NavAgent a, Vector3 position)
    {
        if (grid is null || !TrySample(position, bindDistance, a.areaMask, out var p, out _))
            return false;
        Cancel(a);
        a.m_HasDestination = false;
        a.m_Status = NavPathStatus.Complete;
        a.m_Remaining = float.PositiveInfinity;
        a.m_OnGrid = true;
        a.m_Position = p;
        a.m_CurrentSpeed = 0f;
        a.m_Velocity = Vector3.Zero;
        a.m_DesiredVelocity = Vector3.Zero;
        WriteTransform(a);
        return true;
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
        }
        if (ReferenceEquals(m_InFlight, a))
        {
            m_Planner?.Abandon();
            m_InFlight = null;
        }
        a.m_HasPath = false;
        a.m_Path.Clear();
        a.m_Corner = 0;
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

    void SyncAgents()
    {
        foreach (var a in agents.items)
        {
            var t = a.transform;
            if (t.version == a.m_SeenVersion || !a.updatePosition)
                continue;
            a.m_SeenVersion = t.version;
            var p = t.position;
            if (a.m_OnGrid && Vector3.DistanceSquared(p, a.nextPosition) < 1e-8f)
                continue; // turned, not moved
            // Game code moved it: place it again and plan from where it is now.
            Bind(a, p);
            if (a.m_OnGrid && a.m_HasDestination)
                Request(a);
        }
    }

    void ApplyChanges()
    {
        if (m_BlockedCount > 0)
        {
            foreach (var a in agents.items)
            {
                if (a.m_HasPath && !a.m_Queued && PathCrossesBlocked(a))
                    Request(a);
            }
            m_BlockedCount = 0;
        }
        if (m_Freed)
        {
            // Freed cells may open the way for anyone who could not get through.
            foreach (var a in agents.items)
            {
                if (a.m_OnGrid && a.m_HasDestination && a.m_Status != NavPathStatus.Complete && !a.m_Queued)
                    Request(a);
            }
            m_Freed = false;
        }
    }

    bool PathCrossesBlocked(NavAgent a)
    {
        var path = a.m_Path;
        var from = new Vector2(a.m_Position.X, a.m_Position.Z);
        for (var i = Math.Max(a.m_Corner, 1); i < path.cornerCount; i++)
        {
            var c = path[i];
            var to = new Vector2(c.X, c.Z);
            for (var k = 0; k < m_BlockedCount; k++)
            {
                if (SegmentBlockedIn(m_Blocked[k], from, to, a.areaMask))
                    return true;
            }
            from = to;
        }
        return false;
    }

    /// <summary>
    /// The line test on just the part of a segment inside a changed region (and a cell round it), so
    /// checking every agent after a change costs little more than the region's size.
    /// </summary>
    bool SegmentBlockedIn(NavCellRect region, Vector2 a, Vector2 b, int mask)
    {
        var g = grid;
        var (min, max) = g.Bounds(region);
        min -= new Vector2(g.cellSize);
        max += new Vector2(g.cellSize);
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        if (!Clip(-d.X, a.X - min.X, ref t0, ref t1) || !Clip(d.X, max.X - a.X, ref t0, ref t1) ||
            !Clip(-d.Y, a.Y - min.Y, ref t0, ref t1) || !Clip(d.Y, max.Y - a.Y, ref t0, ref t1))
            return false;
        return g.SegmentBlocked(a + d * t0, a + d * t1, mask, out _, out _, ref m_Visits);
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
        m_Planner.Begin(a.m_Position, a.m_Destination, a.areaMask, startSnapDistance);
        m_InFlightBegun = ++m_Begins;
    }

    void Finish(NavAgent a)
    {
        m_InFlight = null;
        a.m_Queued = false;
        pendingCount--;
        lastFramePaths++;
        var path = a.m_Path;
        m_Planner.Write(path, a.m_Position.Y);
        a.m_Status = path.status;
        if (path.status == NavPathStatus.Invalid)
        {
            a.m_HasPath = false;
            a.m_Corner = 0;
            a.m_Remaining = float.PositiveInfinity;
            return;
        }
        a.m_HasPath = true;
        a.m_Corner = 1;
        a.m_EndPosition = path.end;
        a.m_Remaining = NavPath.FlatDistance(a.m_Position, path[1]) + path.DistanceToEnd(1);
    }

    void MoveAgents(float dt)
    {
        if (dt <= 0f)
            return;
        var g = grid;
        foreach (var a in agents.items)
        {
            if (!a.m_OnGrid)
                continue;
            var old = a.m_Position;
            var pos = old;
            var stopAt = FloatMath.Max(0f, a.stoppingDistance);
            var top = FloatMath.Max(0f, a.speed);
            var accel = a.acceleration;
            var wanted = 0f;
            var dir = Vector3.Zero;
            var remaining = 0f;
            var path = a.m_Path;
            if (a.m_HasPath)
            {
                var corner = path[a.m_Corner];
                remaining = NavPath.FlatDistance(pos, corner) + path.DistanceToEnd(a.m_Corner);
                dir = FlatDirection(pos, corner);
                if (!a.m_IsStopped && remaining > stopAt)
                {
                    wanted = top;
                    if (a.autoBraking && accel > 0f)
                        wanted = FloatMath.Min(wanted, FloatMath.Sqrt(2f * accel * (remaining - stopAt)));
                }
            }

            // A lower top speed holds at once; otherwise speed changes at the agent's acceleration.
            var speed = FloatMath.Min(a.m_CurrentSpeed, top);
            speed = accel > 0f ? MathUtil.MoveTowards(speed, wanted, accel * dt) : wanted;
            if (!a.m_HasPath)
                speed = 0f;

            if (a.m_HasPath)
            {
                var travel = FloatMath.Min(speed * dt, FloatMath.Max(0f, remaining - stopAt));
                while (travel > 0f && a.m_Corner < path.cornerCount)
                {
                    var c = path[a.m_Corner];
                    var d = NavPath.FlatDistance(pos, c);
                    if (d <= travel)
                    {
                        pos = new Vector3(c.X, pos.Y, c.Z);
                        travel -= d;
                        a.m_Corner++;
                    }
                    else
                    {
                        var k = travel / d;
                        pos = new Vector3(pos.X + (c.X - pos.X) * k, pos.Y, pos.Z + (c.Z - pos.Z) * k);
                        travel = 0f;
                    }
                }
                if (a.m_Corner >= path.cornerCount)
                {
                    // Walked to the very end: the path is used up.
                    a.m_HasPath = false;
                    a.m_Remaining = 0f;
                    speed = 0f;
                }
                else
                {
                    a.m_Remaining = NavPath.FlatDistance(pos, path[a.m_Corner]) + path.DistanceToEnd(a.m_Corner);
                    if (a.m_Remaining <= stopAt + 1e-4f)
                        speed = 0f;
                }
            }

            pos.Y = g.HeightAt(pos);
            a.m_Position = pos;
            a.m_CurrentSpeed = speed;
            // The motion's direction at the speed it ends the frame with: zero once it has come to rest.
            a.m_Velocity = FlatDirection(old, pos) * speed;
            a.m_DesiredVelocity = dir * wanted;
            WriteTransform(a);
            if (a.updateRotation && a.m_Velocity.LengthSquared() > 1e-6f)
            {
                var t = a.transform;
                var facing = MathUtil.LookRotation(a.m_Velocity);
                t.rotation = MathUtil.RotateTowards(t.rotation, facing, FloatMath.Max(0f, a.angularSpeed) * dt);
                a.m_SeenVersion = t.version;
            }
        }
    }

    static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var l = d.Length();
        return l > 1e-6f ? d / l : Vector3.Zero;
    }

    static void WriteTransform(NavAgent a)
    {
        if (!a.updatePosition)
            return;
        var t = a.transform;
        t.position = a.nextPosition;
        a.m_SeenVersion = t.version;
    }
}
