using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// A* over the cells of one grid, one request at a time, resumable across frames. Which cells an
/// area mask can reach from which is labelled once per grid version, so an unreachable
/// destination costs a short ring search instead of a search of everything reachable. Paths are
/// pulled straight with the grid's line test. Every buffer is made once per grid and reused.
/// </summary>
internal sealed class NavPlanner
{
    // Integer step costs keep ties in f exact, so the tie-break below really prefers nodes nearer the
    // target; with float sums A* wanders through every equally short path of an open field.
    const int k_Straight = 1000;
    const int k_Diagonal = 1414;
    const int k_Closed = -2;

    // A partial path's end is first looked for this many cells round the destination, then in the
    // nearest-cell map of the start's component.
    const int k_NearRing = 8;

    readonly NavGrid m_Grid;
    readonly int m_Width;
    readonly int[] m_G;
    readonly int[] m_F;
    readonly int[] m_Parent;
    readonly int[] m_Seen;
    readonly int[] m_HeapPos;
    readonly int[] m_Heap;
    int m_HeapCount;
    int m_SearchId;

    readonly Labels[] m_Labels = new Labels[4];
    int m_LabelClock;
    readonly int[] m_Stack;

    int[] m_Chain = new int[256];
    Vector2[] m_Points = new Vector2[64];

    // The request being served.
    Vector2 m_From;
    Vector2 m_EndPoint;
    int m_Mask;
    int m_Start;
    int m_Target;
    int m_TargetX, m_TargetZ;
    bool m_Snapped;
    NavPathStatus m_Status;
    bool m_Found;

    /// <summary>A request is started and not finished.</summary>
    public bool active { get; private set; }

    /// <summary>The grid version the active request was started on.</summary>
    public int startedOnVersion { get; private set; }

    /// <summary>Nodes taken off the open set, all time.</summary>
    public long expansions;

    /// <summary>Cells looked at by labelling, ring searches and line tests, all time.</summary>
    public long visits;

    /// <summary>Work done so far, in node expansions: eight cell visits cost about one expansion.</summary>
    public long work => expansions + (visits >> 3);

    public NavPlanner(NavGrid grid)
    {
        m_Grid = grid;
        m_Width = grid.width;
        var n = grid.cellCount;
        m_G = new int[n];
        m_F = new int[n];
        m_Parent = new int[n];
        m_Seen = new int[n];
        m_HeapPos = new int[n];
        m_Heap = new int[n];
        m_Stack = new int[n];
    }

    /// <summary>
    /// Starts planning from <paramref name="from"/> to <paramref name="to"/>. A start off the walkable
    /// cells moves to the nearest one within <paramref name="startSnap"/>; a destination off them moves
    /// to the nearest within the agent radius and a cell.
    /// </summary>
    public void Begin(Vector3 from, Vector3 to, int mask, float startSnap)
    {
        var g = m_Grid;
        active = true;
        m_Found = false;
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
        m_Start = start;

        var labels = LabelsFor(mask);
        var component = labels[start];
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
            goal = NearestInComponent(to2, mask, labels, component);
        m_Target = goal;
        if (g.IndexOf(to2, out _) != goal)
            m_EndPoint = g.ClampIntoCell(to2, goal);
        m_TargetX = goal % m_Width;
        m_TargetZ = goal / m_Width;

        NextSearchId();
        m_HeapCount = 0;
        Touch(start);
        m_G[start] = 0;
        m_Parent[start] = -1;
        m_F[start] = Heuristic(start);
        Push(start);
    }

    /// <summary>The status the active or last request ends with.</summary>
    public NavPathStatus status => m_Status;

    /// <summary>Expands nodes until the path is found or <see cref="work"/> reaches <paramref name="workLimit"/>.</summary>
    public bool Step(long workLimit)
    {
        if (!active)
            return true;
        var g = m_Grid;
        var w = m_Width;
        var mask = m_Mask;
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
                return true;
            }
            m_HeapPos[c] = k_Closed;
            var cx = c % w;
            var cz = c / w;
            var gc = m_G[c];
            var left = cx > 0 && g.Walkable(c - 1, mask);
            var right = cx < w - 1 && g.Walkable(c + 1, mask);
            var down = cz > 0 && g.Walkable(c - w, mask);
            var up = cz < g.depth - 1 && g.Walkable(c + w, mask);
            if (left)
                Relax(c - 1, c, gc + k_Straight);
            if (right)
                Relax(c + 1, c, gc + k_Straight);
            if (down)
                Relax(c - w, c, gc + k_Straight);
            if (up)
                Relax(c + w, c, gc + k_Straight);
            // Diagonal steps only where both cells beside them are open: no cutting corners.
            if (left && down && g.Walkable(c - w - 1, mask))
                Relax(c - w - 1, c, gc + k_Diagonal);
            if (right && down && g.Walkable(c - w + 1, mask))
                Relax(c - w + 1, c, gc + k_Diagonal);
            if (left && up && g.Walkable(c + w - 1, mask))
                Relax(c + w - 1, c, gc + k_Diagonal);
            if (right && up && g.Walkable(c + w + 1, mask))
                Relax(c + w + 1, c, gc + k_Diagonal);
        }
        // The target shares the start's label, so this only happens if the grid changed under us.
        m_Status = NavPathStatus.Invalid;
        active = false;
        return true;
    }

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

        // The cell chain, start first.
        var n = 0;
        for (var c = m_Target; c >= 0; c = m_Parent[c])
        {
            if (n == m_Chain.Length)
                Array.Resize(ref m_Chain, n * 2);
            m_Chain[n++] = c;
        }
        Array.Reverse(m_Chain, 0, n);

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

    // ---- reachability labels ----

    sealed class Labels
    {
        public int mask;
        public int version = -1;
        public int[] cells;
        public int lastUse;
    }

    struct SameComponent : NavGrid.ICellFilter
    {
        public int[] labels;
        public int component;

        public bool Accept(int index) => labels[index] == component;
    }

    /// <summary>
    /// Which walkable cells reach which for a mask (0 for cells it cannot walk), labelled again when
    /// the grid changed. Four-way fill suffices: a diagonal step needs both cells beside it open.
    /// </summary>
    int[] LabelsFor(int mask)
    {
        var g = m_Grid;
        Labels pick = null;
        foreach (var l in m_Labels)
        {
            if (l is not null && l.mask == mask)
            {
                pick = l;
                break;
            }
        }
        if (pick is null)
        {
            for (var i = 0; i < m_Labels.Length; i++)
            {
                if (m_Labels[i] is null)
                {
                    pick = m_Labels[i] = new Labels { cells = new int[g.cellCount] };
                    break;
                }
                if (pick is null || m_Labels[i].lastUse < pick.lastUse)
                    pick = m_Labels[i];
            }
            pick.mask = mask;
            pick.version = -1;
        }
        pick.lastUse = ++m_LabelClock;
        if (pick.version == g.version)
            return pick.cells;

        var cells = pick.cells;
        Array.Clear(cells);
        var w = m_Width;
        var d = g.depth;
        var next = 0;
        for (var seed = 0; seed < cells.Length; seed++)
        {
            if (cells[seed] != 0 || !g.Walkable(seed, mask))
                continue;
            next++;
            var top = 0;
            m_Stack[top++] = seed;
            cells[seed] = next;
            while (top > 0)
            {
                var c = m_Stack[--top];
                var cx = c % w;
                var cz = c / w;
                if (cx > 0)
                    Fill(c - 1, next, mask, cells, ref top);
                if (cx < w - 1)
                    Fill(c + 1, next, mask, cells, ref top);
                if (cz > 0)
                    Fill(c - w, next, mask, cells, ref top);
                if (cz < d - 1)
                    Fill(c + w, next, mask, cells, ref top);
            }
        }
        visits += cells.Length;
        pick.version = g.version;
        return cells;
    }

    void Fill(int c, int label, int mask, int[] cells, ref int top)
    {
        if (cells[c] != 0 || !m_Grid.Walkable(c, mask))
            return;
        cells[c] = label;
        m_Stack[top++] = c;
    }

    /// <summary>True when a mask's walkable cells <paramref name="a"/> and <paramref name="b"/> reach each other.</summary>
    public bool Connected(int a, int b, int mask)
    {
        var labels = LabelsFor(mask);
        return labels[a] != 0 && labels[a] == labels[b];
    }

    // ---- the nearest reachable cell ----

    sealed class NearestMap
    {
        public int mask;
        public int component;
        public int version = -1;
        public int[] source;
        public int lastUse;
    }

    readonly NearestMap[] m_Nearest = new NearestMap[2];
    int[] m_NearestDistance;

    /// <summary>The cell of <paramref name="component"/> nearest to <paramref name="p"/>.</summary>
    int NearestInComponent(Vector2 p, int mask, int[] labels, int component)
    {
        var g = m_Grid;
        var same = new SameComponent { labels = labels, component = component };
        if (g.FindNearest(p, k_NearRing * g.cellSize, ref same, out var near, out _, ref visits))
            return near;
        // Far from it: one sweep over the grid answers every such question until the grid changes.
        var map = NearestMapFor(mask, labels, component);
        var x = Math.Clamp((int)MathF.Floor((p.X - g.origin.X) / g.cellSize), 0, g.width - 1);
        var z = Math.Clamp((int)MathF.Floor((p.Y - g.origin.Y) / g.cellSize), 0, g.depth - 1);
        return map[z * m_Width + x];
    }

    /// <summary>
    /// For every cell, the nearest cell of one component (by distance between centres), found by two
    /// raster sweeps that hand each cell its neighbours' nearest sources.
    /// </summary>
    int[] NearestMapFor(int mask, int[] labels, int component)
    {
        var g = m_Grid;
        NearestMap pick = null;
        for (var i = 0; i < m_Nearest.Length; i++)
        {
            var m = m_Nearest[i];
            if (m is not null && m.mask == mask && m.component == component && m.version == g.version)
            {
                m.lastUse = ++m_LabelClock;
                return m.source;
            }
            if (m is null)
            {
                pick ??= m_Nearest[i] = new NearestMap { source = new int[g.cellCount] };
                continue;
            }
            if (pick is null || m.lastUse < pick.lastUse)
                pick = m;
        }
        pick.mask = mask;
        pick.component = component;
        pick.version = g.version;
        pick.lastUse = ++m_LabelClock;

        var src = pick.source;
        var dist = m_NearestDistance ??= new int[g.cellCount];
        for (var i = 0; i < src.Length; i++)
        {
            var own = labels[i] == component;
            src[i] = own ? i : -1;
            dist[i] = own ? 0 : int.MaxValue;
        }
        var w = m_Width;
        var d = g.depth;
        for (var z = 0; z < d; z++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = z * w + x;
                if (x > 0)
                    Offer(src, dist, i, i - 1);
                if (z > 0)
                {
                    Offer(src, dist, i, i - w);
                    if (x > 0)
                        Offer(src, dist, i, i - w - 1);
                    if (x < w - 1)
                        Offer(src, dist, i, i - w + 1);
                }
            }
            for (var x = w - 2; x >= 0; x--)
                Offer(src, dist, z * w + x, z * w + x + 1);
        }
        for (var z = d - 1; z >= 0; z--)
        {
            for (var x = w - 1; x >= 0; x--)
            {
                var i = z * w + x;
                if (x < w - 1)
                    Offer(src, dist, i, i + 1);
                if (z < d - 1)
                {
                    Offer(src, dist, i, i + w);
                    if (x < w - 1)
                        Offer(src, dist, i, i + w + 1);
                    if (x > 0)
                        Offer(src, dist, i, i + w - 1);
                }
            }
            for (var x = 1; x < w; x++)
                Offer(src, dist, z * w + x, z * w + x - 1);
        }
        visits += 2L * src.Length * 5;
        return src;
    }

    void Offer(int[] src, int[] dist, int cell, int neighbour)
    {
        var s = src[neighbour];
        if (s < 0)
            return;
        var dx = cell % m_Width - s % m_Width;
        var dz = cell / m_Width - s / m_Width;
        var dd = dx * dx + dz * dz;
        if (dd < dist[cell])
        {
            dist[cell] = dd;
            src[cell] = s;
        }
    }

    // ---- open set ----

    void NextSearchId()
    {
        if (m_SearchId == int.MaxValue)
        {
            Array.Clear(m_Seen);
            m_SearchId = 0;
        }
        m_SearchId++;
    }

    void Touch(int c)
    {
        m_Seen[c] = m_SearchId;
        m_G[c] = int.MaxValue;
        m_HeapPos[c] = -1;
    }

    int Heuristic(int c)
    {
        var dx = Math.Abs(c % m_Width - m_TargetX);
        var dz = Math.Abs(c / m_Width - m_TargetZ);
        return dx > dz ? k_Straight * dx + (k_Diagonal - k_Straight) * dz : k_Straight * dz + (k_Diagonal - k_Straight) * dx;
    }

    void Relax(int n, int from, int g)
    {
        if (m_Seen[n] != m_SearchId)
            Touch(n);
        var pos = m_HeapPos[n];
        if (pos == k_Closed || g >= m_G[n])
            return;
        m_G[n] = g;
        m_Parent[n] = from;
        m_F[n] = g + Heuristic(n);
        if (pos >= 0)
            SiftUp(pos);
        else
            Push(n);
    }

    // Lower f first; on a tie the node nearer the target (larger g), which keeps straight runs straight.
    bool Before(int a, int b) => m_F[a] < m_F[b] || (m_F[a] == m_F[b] && m_G[a] > m_G[b]);

    void Push(int c)
    {
        var i = m_HeapCount++;
        m_Heap[i] = c;
        m_HeapPos[c] = i;
        SiftUp(i);
    }

    int Pop()
    {
        var top = m_Heap[0];
        var last = m_Heap[--m_HeapCount];
        if (m_HeapCount > 0)
        {
            m_Heap[0] = last;
            m_HeapPos[last] = 0;
            SiftDown(0);
        }
        m_HeapPos[top] = -1;
        return top;
    }

    void SiftUp(int i)
    {
        var c = m_Heap[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var pc = m_Heap[p];
            if (!Before(c, pc))
                break;
            m_Heap[i] = pc;
            m_HeapPos[pc] = i;
            i = p;
        }
        m_Heap[i] = c;
        m_HeapPos[c] = i;
    }

    void SiftDown(int i)
    {
        var c = m_Heap[i];
        var n = m_HeapCount;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n)
                break;
            var r = l + 1;
            var m = r < n && Before(m_Heap[r], m_Heap[l]) ? r : l;
            if (!Before(m_Heap[m], c))
                break;
            m_Heap[i] = m_Heap[m];
            m_HeapPos[m_Heap[i]] = i;
            i = m;
        }
        m_Heap[i] = c;
        m_HeapPos[c] = i;
    }
}
