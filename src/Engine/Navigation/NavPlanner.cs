using System.Numerics;
using System.Runtime.CompilerServices;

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

    // PERF: one 16-byte record per cell keeps a node's search state on one cache line; its f is
    // only needed for the heap key, which the heap keeps.
    struct Node
    {
        public int seen;
        public int g;
        public int parent;
        public int heapPos;
    }

    // PERF: the sort key beside its cell, so sifting compares and moves one record and never reads
    // through the cell index.
    struct HeapEntry
    {
        public long key;
        public int cell;
    }

    readonly Node[] m_Nodes;
    readonly HeapEntry[] m_Heap;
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
        m_Heap = new HeapEntry[n + 1]; // and a slot past the last entry for SiftDown's sentinel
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
        ref var s = ref m_Nodes[start];
        s.seen = m_SearchId;
        s.g = 0;
        s.parent = -1;
        s.heapPos = 0;
        m_Heap[0] = new HeapEntry { key = Key(Heuristic(start % m_Width, start / m_Width), 0), cell = start };
        m_HeapCount = 1;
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
        // PERF: the search's state in locals for the loop (the fields would be read again after every
        // store), and the budget as a limit on expansions alone: cell visits do not change while it runs.
        var w = m_Width;
        var d = m_Grid.depth;
        // The labels of this grid version say which cells are open for the mask (the search starts over
        // if the grid changes), so a neighbour costs one array read instead of the full walkable test.
        var open = m_SearchLabels;
        var k = m_Component;
        var nodes = m_Nodes;
        var heap = m_Heap;
        var count = m_HeapCount;
        var id = m_SearchId;
        var target = m_Target;
        var tx = m_TargetX;
        var tz = m_TargetZ;
        var done = expansions;
        var limit = workLimit - ((visits + m_Reach.visits) >> 3);
        while (count > 0)
        {
            if (done >= limit)
            {
                expansions = done;
                m_HeapCount = count;
                return false;
            }
            var c = heap[0].cell;
            if (--count > 0)
                SiftDown(nodes, heap, count, heap[count]);
            done++;
            ref var node = ref nodes[c];
            if (c == target)
            {
                node.heapPos = -1;
                expansions = done;
                m_HeapCount = count;
                m_Found = true;
                active = false;
                m_ChainLength = ChainFromSearch();
                if (m_Shared)
                    m_Cache.Add(startedOnVersion, m_Start, m_Target, m_Mask, new ReadOnlySpan<int>(m_Chain, 0, m_ChainLength),
                        expansions - m_SearchBegun);
                return true;
            }
            node.heapPos = k_Closed;
            var cz = c / w;
            var cx = c - cz * w;
            var gc = node.g;
            var left = cx > 0 && open[c - 1] == k;
            var right = cx < w - 1 && open[c + 1] == k;
            var down = cz > 0 && open[c - w] == k;
            var up = cz < d - 1 && open[c + w] == k;
            if (left)
                Relax(nodes, heap, ref count, id, c - 1, cx - 1 - tx, cz - tz, c, gc + k_Straight);
            if (right)
                Relax(nodes, heap, ref count, id, c + 1, cx + 1 - tx, cz - tz, c, gc + k_Straight);
            if (down)
                Relax(nodes, heap, ref count, id, c - w, cx - tx, cz - 1 - tz, c, gc + k_Straight);
            if (up)
                Relax(nodes, heap, ref count, id, c + w, cx - tx, cz + 1 - tz, c, gc + k_Straight);
            // Diagonal steps only where both cells beside them are open: no cutting corners.
            if (left && down && open[c - w - 1] == k)
                Relax(nodes, heap, ref count, id, c - w - 1, cx - 1 - tx, cz - 1 - tz, c, gc + k_Diagonal);
            if (right && down && open[c - w + 1] == k)
                Relax(nodes, heap, ref count, id, c - w + 1, cx + 1 - tx, cz - 1 - tz, c, gc + k_Diagonal);
            if (left && up && open[c + w - 1] == k)
                Relax(nodes, heap, ref count, id, c + w - 1, cx - 1 - tx, cz + 1 - tz, c, gc + k_Diagonal);
            if (right && up && open[c + w + 1] == k)
                Relax(nodes, heap, ref count, id, c + w + 1, cx + 1 - tx, cz + 1 - tz, c, gc + k_Diagonal);
        }
        expansions = done;
        m_HeapCount = count;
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

    int Heuristic(int x, int z) => Octile(x - m_TargetX, z - m_TargetZ);

    /// <summary>The octile distance of a step of (dx, dz) cells, in step costs.</summary>
    static int Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? k_Straight * dx + (k_Diagonal - k_Straight) * dz : k_Straight * dz + (k_Diagonal - k_Straight) * dx;
    }

    // Lower f first; on a tie the node nearer the target (larger g), which keeps straight runs straight.
    static long Key(int f, int g) => ((long)f << 32) | (uint)(int.MaxValue - g);

    /// <summary>Offers cell <paramref name="n"/>, (dx, dz) from the target, a way from <paramref name="from"/> of cost <paramref name="g"/>.</summary>
    static void Relax(Node[] nodes, HeapEntry[] heap, ref int count, int id, int n, int dx, int dz, int from, int g)
    {
        ref var node = ref nodes[n];
        if (node.seen != id)
        {
            node.seen = id;
            node.heapPos = -1;
        }
        else if (node.heapPos == k_Closed || g >= node.g)
        {
            return;
        }
        node.g = g;
        node.parent = from;
        var key = Key(g + Octile(dx, dz), g);
        if (node.heapPos >= 0)
        {
            SiftUp(nodes, heap, node.heapPos, n, key);
        }
        else
        {
            SiftUp(nodes, heap, count, n, key);
            count++;
        }
    }

    /// <summary>Moves cell <paramref name="c"/> (with its new key) up from slot <paramref name="i"/> to its place.</summary>
    // PERF: out of line, so the eight neighbour offers in Step stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void SiftUp(Node[] nodes, HeapEntry[] heap, int i, int c, long key)
    {
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var parent = heap[p];
            if (key >= parent.key)
                break;
            heap[i] = parent;
            nodes[parent.cell].heapPos = i;
            i = p;
        }
        heap[i] = new HeapEntry { key = key, cell = c };
        nodes[c].heapPos = i;
    }

    /// <summary>Puts <paramref name="e"/> at the root of a heap of <paramref name="n"/> and moves it down to its place.</summary>
    /// <remarks>
    /// PERF: the hole left at the root goes down the smaller children to a leaf, a pick without a
    /// branch, and the last entry then climbs back from there (a step or two: it is among the largest).
    /// This leaves every entry where sifting it down from the root would, ties included, without a
    /// comparison against it at each level that the branch predictor cannot guess.
    /// </remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void SiftDown(Node[] nodes, HeapEntry[] heap, int n, HeapEntry e)
    {
        heap[n].key = long.MaxValue; // the slot e came from: a right child that never wins
        var i = 0;
        for (var l = 1; l < n; l = 2 * i + 1)
        {
            var m = l + (heap[l + 1].key < heap[l].key ? 1 : 0);
            var child = heap[m];
            heap[i] = child;
            nodes[child.cell].heapPos = i;
            i = m;
        }
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var parent = heap[p];
            if (parent.key < e.key)
                break;
            heap[i] = parent;
            nodes[parent.cell].heapPos = i;
            i = p;
        }
        heap[i] = e;
        nodes[e.cell].heapPos = i;
    }
}
