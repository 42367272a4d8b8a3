using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// A* over the cells of one grid, one request at a time, resumable across frames. Whether the
/// destination can be reached, and if not which reachable cell is nearest to it, is settled first
/// by <see cref="NavReachability"/>, so the search itself always succeeds. Paths are pulled
/// straight with the grid's line test. Every buffer is made once per grid and reused.
/// </summary>
internal sealed class NavPlanner
{
    // Integer step costs keep ties in f exact, so the tie-break below really prefers nodes nearer the
    // target; with float sums A* wanders through every equally short path of an open field.
    const int k_Straight = 1000;
    const int k_Diagonal = 1414;
    const int k_Closed = -2;

    readonly NavGrid m_Grid;
    readonly int m_Width;
    readonly NavReachability m_Reach;

    // PERF: one record per cell keeps a node's search state on one cache line.
    struct Node
    {
        public int seen;
        public int g;
        public int f;
        public int parent;
        public int heapPos;
    }

    readonly Node[] m_Nodes;
    readonly int[] m_Heap;
    readonly long[] m_HeapKey;
    int m_HeapCount;
    int m_SearchId;

    int[] m_Chain = new int[256];
    Vector2[] m_Points = new Vector2[64];

    // The request being served.
    Vector2 m_From;
    Vector2 m_EndPoint;
    int m_Mask;
    int m_Target;
    int m_TargetX, m_TargetZ;
    bool m_Snapped;
    NavPathStatus m_Status;
    bool m_Found;
    int[] m_SearchLabels;
    int m_Component;
    int m_Start;
    int m_ChainLength;
    bool m_Shared;
    long m_SearchBegun; // expansions when the search began
    long m_Owed; // expansions a kept chain still charges before it is done
    readonly NavChainCache m_Cache = new();

    /// <summary>Requests answered from chains already found, and those that had to search.</summary>
    public long cacheHits => m_Cache.hits;

    public long cacheMisses => m_Cache.misses;

    /// <summary>A request is started and not finished.</summary>
    public bool active { get; private set; }

    /// <summary>The grid version the active request was started on.</summary>
    public int startedOnVersion { get; private set; }

    /// <summary>Nodes taken off the open set, all time.</summary>
    public long expansions;

    /// <summary>Cells looked at by ring searches and line tests, all time.</summary>
    public long visits;

    /// <summary>Work done so far, in node expansions: eight cell visits cost about one expansion.</summary>
    public long work => expansions + ((visits + m_Reach.visits) >> 3);

    public NavPlanner(NavGrid grid)
    {
        m_Grid = grid;
        m_Width = grid.width;
        var n = grid.cellCount;
        m_Nodes = new Node[n];
        m_Heap = new int[n];
        m_HeapKey = new long[n];
        m_Reach = new NavReachability(grid);
    }

    /// <summary>
    /// Starts planning from <paramref name="from"/> to <paramref name="to"/>. A start off the walkable
    /// cells moves to the nearest one within <paramref name="startSnap"/>; a destination off them moves
    /// to the nearest within the agent radius and a cell. A <paramref name="shared"/> request (an
    /// agent's, from the queue) takes a chain found earlier for the same cells and leaves its own.
    /// </summary>
    public void Begin(Vector3 from, Vector3 to, int mask, float startSnap, bool shared = false)
    {
        var g = m_Grid;
        active = true;
        m_Found = false;
        m_Owed = 0;
        startedOnVersion = g.version;
        m_From = new Vector2(from.X, from.Z);
        m_Mask = mask;

        var start = g.IndexOf(m_From, out var inGrid);
        m_Snapped = false;
        if (!inGrid || !g.Walkable(start, mask))
        {
            var walkable = new NavGrid.WalkableFilter { grid = g, mask = mask };
            if (!g.FindNearest(m_From, startSnap, ref walkable, out start, out _, ref visits))
            {
                m_Status = NavPathStatus.Invalid;
                active = false;
                return;
            }
            m_Snapped = true;
        }
        var labels = m_Reach.LabelsFor(mask);
        var component = labels[start];
        m_SearchLabels = labels;
        m_Component = component;
        var to2 = new Vector2(to.X, to.Z);
        m_EndPoint = to2;
        var goal = g.IndexOf(to2, out inGrid);
        if (inGrid && g.Walkable(goal, mask))
        {
            m_Status = labels[goal] == component ? NavPathStatus.Complete : NavPathStatus.Partial;
        }
        else
        {
            var walkable = new NavGrid.WalkableFilter { grid = g, mask = mask };
            var snap = g.agentRadius + g.cellSize;
            if (g.FindNearest(to2, snap, ref walkable, out goal, out _, ref visits) && labels[goal] == component)
                m_Status = NavPathStatus.Complete;
            else
                m_Status = NavPathStatus.Partial;
        }
        if (m_Status == NavPathStatus.Partial)
            goal = m_Reach.NearestInComponent(to2, mask, labels, component);
        m_Target = goal;
        if (g.IndexOf(to2, out _) != goal)
            m_EndPoint = g.ClampIntoCell(to2, goal);
        m_TargetX = goal % m_Width;
        m_TargetZ = goal / m_Width;
        m_Start = start;
        m_Shared = shared;
        if (shared && m_Cache.TryGet(g.version, start, goal, mask, out var kept, out var owed))
        {
            // Someone set out from this cell for that one since the grid last changed: no search,
            // but the budget is charged what the search took, so the request ends when it would have.
            m_ChainLength = kept.Length;
            if (kept.Length > m_Chain.Length)
                Array.Resize(ref m_Chain, Math.Max(kept.Length, m_Chain.Length * 2));
            kept.CopyTo(m_Chain);
            m_Owed = owed;
            if (owed <= 0)
            {
                m_Found = true;
                active = false;
            }
            return;
        }

        NextSearchId();
        m_HeapCount = 0;
        ref var s = ref m_Nodes[start];
        s.seen = m_SearchId;
        s.g = 0;
        s.parent = -1;
        s.f = Heuristic(start % m_Width, start / m_Width);
        Push(start);
        m_SearchBegun = expansions;
    }

    /// <summary>The status the active or last request ends with.</summary>
    public NavPathStatus status => m_Status;

    /// <summary>Expands nodes until the path is found or <see cref="work"/> reaches <paramref name="workLimit"/>.</summary>
    public bool Step(long workLimit)
    {
        if (!active)
            return true;
        if (m_Owed > 0)
            return Charge(workLimit);
        var w = m_Width;
        var d = m_Grid.depth;
        // PERF: the labels of this grid version say which cells are open for the mask (the search starts
        // over if the grid changes), so a neighbour costs one array read instead of the full walkable test.
        var open = m_SearchLabels;
        var k = m_Component;
        while (m_HeapCount > 0)
        {
            if (work >= workLimit)
                return false;
            var c = Pop();
            expansions++;
            if (c == m_Target)
            {
                m_Found = true;
                active = false;
                m_ChainLength = ChainFromSearch();
                if (m_Shared)
                    m_Cache.Add(startedOnVersion, m_Start, m_Target, m_Mask, new ReadOnlySpan<int>(m_Chain, 0, m_ChainLength),
                        expansions - m_SearchBegun);
                return true;
            }
            ref var node = ref m_Nodes[c];
            node.heapPos = k_Closed;
            var cz = c / w;
            var cx = c - cz * w;
            var gc = node.g;
            var left = cx > 0 && open[c - 1] == k;
            var right = cx < w - 1 && open[c + 1] == k;
            var down = cz > 0 && open[c - w] == k;
            var up = cz < d - 1 && open[c + w] == k;
            if (left)
                Relax(c - 1, cx - 1, cz, c, gc + k_Straight);
            if (right)
                Relax(c + 1, cx + 1, cz, c, gc + k_Straight);
            if (down)
                Relax(c - w, cx, cz - 1, c, gc + k_Straight);
            if (up)
                Relax(c + w, cx, cz + 1, c, gc + k_Straight);
            // Diagonal steps only where both cells beside them are open: no cutting corners.
            if (left && down && open[c - w - 1] == k)
                Relax(c - w - 1, cx - 1, cz - 1, c, gc + k_Diagonal);
            if (right && down && open[c - w + 1] == k)
                Relax(c - w + 1, cx + 1, cz - 1, c, gc + k_Diagonal);
            if (left && up && open[c + w - 1] == k)
                Relax(c + w - 1, cx - 1, cz + 1, c, gc + k_Diagonal);
            if (right && up && open[c + w + 1] == k)
                Relax(c + w + 1, cx + 1, cz + 1, c, gc + k_Diagonal);
        }
        // The target shares the start's label, so this only happens if the grid changed under us.
        m_Status = NavPathStatus.Invalid;
        active = false;
        return true;
    }

    // A kept chain's search, replayed as a count: one expansion at a time up to the limit, as Step would.
    bool Charge(long workLimit)
    {
        var room = workLimit - work;
        if (room <= 0)
            return false;
        if (room < m_Owed)
        {
            expansions += room;
            m_Owed -= room;
            return false;
        }
        expansions += m_Owed;
        m_Owed = 0;
        m_Found = true;
        active = false;
        return true;
    }

    /// <summary>True when a mask's walkable cells <paramref name="a"/> and <paramref name="b"/> reach each other.</summary>
    public bool Connected(int a, int b, int mask) => m_Reach.Connected(a, b, mask);

    /// <summary>Stops the active request (its grid changed, or its agent went away).</summary>
    public void Abandon() => active = false;

    /// <summary>Writes the finished request's path, pulled straight, into <paramref name="path"/>.</summary>
    public void Write(NavPath path, float fromHeight)
    {
        path.Clear();
        path.status = m_Status;
        if (m_Status == NavPathStatus.Invalid || !m_Found)
        {
            path.status = NavPathStatus.Invalid;
            return;
        }
        var g = m_Grid;

        // The cell chain, start first, as the search (or the one it was kept from) left it.
        var n = m_ChainLength;

        // Points to pull: the start, the first cell, every cell where the chain turns, the last cell, the end.
        var count = 0;
        AddPoint(ref count, m_From);
        AddPoint(ref count, g.CellCentre2(m_Chain[0]));
        for (var i = 1; i < n - 1; i++)
        {
            var a = m_Chain[i - 1];
            var b = m_Chain[i];
            var c = m_Chain[i + 1];
            if (b - a != c - b)
                AddPoint(ref count, g.CellCentre2(b));
        }
        if (n > 1)
            AddPoint(ref count, g.CellCentre2(m_Chain[n - 1]));
        AddPoint(ref count, m_EndPoint);

        path.Add(new Vector3(m_From.X, fromHeight, m_From.Y));
        var anchor = 0;
        if (m_Snapped)
        {
            // The way back onto the grid is taken as it is; pulling starts at the first open cell.
            path.Add(Corner(m_Points[1]));
            anchor = 1;
        }
        for (var i = anchor + 1; i < count - 1; i++)
        {
            if (!g.SegmentBlocked(m_Points[anchor], m_Points[i + 1], m_Mask, out _, out _, ref visits))
                continue;
            path.Add(Corner(m_Points[i]));
            anchor = i;
        }
        path.Add(Corner(m_Points[count - 1]));
        path.Seal();
    }

    /// <summary>The finished search's cell chain into <see cref="m_Chain"/>, start first; its length.</summary>
    int ChainFromSearch()
    {
        var n = 0;
        for (var c = m_Target; c >= 0; c = m_Nodes[c].parent)
        {
            if (n == m_Chain.Length)
                Array.Resize(ref m_Chain, n * 2);
            m_Chain[n++] = c;
        }
        Array.Reverse(m_Chain, 0, n);
        return n;
    }

    Vector3 Corner(Vector2 p)
    {
        var g = m_Grid;
        return new Vector3(p.X, g.HeightAt(new Vector3(p.X, 0f, p.Y)), p.Y);
    }

    void AddPoint(ref int count, Vector2 p)
    {
        if (count == m_Points.Length)
            Array.Resize(ref m_Points, count * 2);
        m_Points[count++] = p;
    }

    // ---- open set ----

    void NextSearchId()
    {
        if (m_SearchId == int.MaxValue)
        {
            Array.Clear(m_Nodes);
            m_SearchId = 0;
        }
        m_SearchId++;
    }

    int Heuristic(int x, int z)
    {
        var dx = Math.Abs(x - m_TargetX);
        var dz = Math.Abs(z - m_TargetZ);
        return dx > dz ? k_Straight * dx + (k_Diagonal - k_Straight) * dz : k_Straight * dz + (k_Diagonal - k_Straight) * dx;
    }

    void Relax(int n, int x, int z, int from, int g)
    {
        ref var node = ref m_Nodes[n];
        if (node.seen != m_SearchId)
        {
            node.seen = m_SearchId;
            node.heapPos = -1;
        }
        else if (node.heapPos == k_Closed || g >= node.g)
        {
            return;
        }
        node.g = g;
        node.parent = from;
        node.f = g + Heuristic(x, z);
        if (node.heapPos >= 0)
            SiftUp(node.heapPos, Key(node));
        else
            Push(n);
    }

    // PERF: the heap holds each node's sort key beside it, so sifting never reads through the cell index.
    // Lower f first; on a tie the node nearer the target (larger g), which keeps straight runs straight.
    static long Key(in Node n) => ((long)n.f << 32) | (uint)(int.MaxValue - n.g);

    void Push(int c)
    {
        var i = m_HeapCount++;
        m_Heap[i] = c;
        SiftUp(i, Key(m_Nodes[c]));
    }

    int Pop()
    {
        var top = m_Heap[0];
        var n = --m_HeapCount;
        if (n > 0)
            SiftDown(m_Heap[n], m_HeapKey[n]);
        m_Nodes[top].heapPos = -1;
        return top;
    }

    /// <summary>Moves the node at slot <paramref name="i"/> (with its new key) up to its place.</summary>
    void SiftUp(int i, long key)
    {
        var c = m_Heap[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var pk = m_HeapKey[p];
            if (key >= pk)
                break;
            var pc = m_Heap[p];
            m_Heap[i] = pc;
            m_HeapKey[i] = pk;
            m_Nodes[pc].heapPos = i;
            i = p;
        }
        m_Heap[i] = c;
        m_HeapKey[i] = key;
        m_Nodes[c].heapPos = i;
    }

    /// <summary>Puts node <paramref name="c"/> at the root and moves it down to its place.</summary>
    void SiftDown(int c, long key)
    {
        var i = 0;
        var n = m_HeapCount;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n)
                break;
            var r = l + 1;
            var m = r < n && m_HeapKey[r] < m_HeapKey[l] ? r : l;
            var mk = m_HeapKey[m];
            if (mk >= key)
                break;
            var mc = m_Heap[m];
            m_Heap[i] = mc;
            m_HeapKey[i] = mk;
            m_Nodes[mc].heapPos = i;
            i = m;
        }
        m_Heap[i] = c;
        m_HeapKey[i] = key;
        m_Nodes[c].heapPos = i;
    }
}
