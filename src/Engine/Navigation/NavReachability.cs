using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// What reaches what on a grid: each area mask's walkable cells labelled by connected component
/// (once per grid version), and for a component the cell of it nearest to any point (a ring search
/// near the point, else a map of the whole grid made once per version). An unreachable destination
/// then costs a lookup instead of a search of everything reachable.
/// </summary>
internal sealed class NavReachability
{
    // A partial path's end is first looked for this many cells round the destination, then in the
    // nearest-cell map of the start's component.
    const int k_NearRing = 8;

    readonly NavGrid m_Grid;
    readonly int m_Width;
    readonly Labels[] m_Labels = new Labels[4];
    int m_LabelClock;
    readonly int[] m_Stack;

    /// <summary>Cells looked at, all time.</summary>
    public long visits;

    public NavReachability(NavGrid grid)
    {
        m_Grid = grid;
        m_Width = grid.width;
        m_Stack = new int[grid.cellCount];
    }

    sealed class Labels
    {
        public int mask;
        public int version = -1;
        public int[] cells;
        public int lastUse;
    }

    internal struct SameComponent : NavGrid.ICellFilter
    {
        public int[] labels;
        public int component;

        public bool Accept(int index) => labels[index] == component;
    }

    /// <summary>
    /// Which walkable cells reach which for a mask (0 for cells it cannot walk), labelled again when
    /// the grid changed. Four-way fill suffices: a diagonal step needs both cells beside it open.
    /// </summary>
    public int[] LabelsFor(int mask)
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
                var cz = c / w;
                var cx = c - cz * w;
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

    sealed class NearestMap
    {
        public int mask;
        public int component;
        public int version = -1;
        public int[] source;
        public int lastUse;
    }

    readonly NearestMap[] m_Nearest = new NearestMap[2];
    // PERF: a cell's nearest source and its squared distance side by side, one read per offer.
    struct Near
    {
        public int x;
        public int z;
        public int distance;
    }

    Near[] m_Near;

    /// <summary>The cell of <paramref name="component"/> nearest to <paramref name="p"/>.</summary>
    public int NearestInComponent(Vector2 p, int mask, int[] labels, int component)
    {
        var g = m_Grid;
        var same = new SameComponent { labels = labels, component = component };
        if (g.FindNearest(p, k_NearRing * g.cellSize, ref same, out var near, out _, ref visits))
            return near;
        // Far from it: one sweep over the grid answers every such question until the grid changes.
        var map = NearestMapFor(mask, labels, component);
        var x = Math.Clamp((int)FloatMath.Floor((p.X - g.origin.X) / g.cellSize), 0, g.width - 1);
        var z = Math.Clamp((int)FloatMath.Floor((p.Y - g.origin.Y) / g.cellSize), 0, g.depth - 1);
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
                // Slots fill in order, so none after this one can match; an empty slot beats evicting.
                pick = m_Nearest[i] = new NearestMap { source = new int[g.cellCount] };
                break;
            }
            if (pick is null || m.lastUse < pick.lastUse)
                pick = m;
        }
        pick.mask = mask;
        pick.component = component;
        pick.version = g.version;
        pick.lastUse = ++m_LabelClock;

        var src = pick.source;
        var n = src.Length;
        var near = m_Near ??= new Near[n];
        var w = m_Width;
        var d = g.depth;
        for (var z = 0; z < d; z++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = z * w + x;
                var own = labels[i] == component;
                near[i] = new Near { x = own ? x : -1, z = z, distance = own ? 0 : int.MaxValue };
            }
        }
        // PERF: each cell is read once and written once per sweep, its offers taken in turn on a copy;
        // a cell of the component itself (distance 0) can take nothing, and is passed over at once.
        for (var z = 0; z < d; z++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = z * w + x;
                if (near[i].distance == 0)
                    continue;
                var best = near[i];
                if (x > 0)
                    Offer(ref best, near[i - 1], x, z);
                if (z > 0)
                {
                    Offer(ref best, near[i - w], x, z);
                    if (x > 0)
                        Offer(ref best, near[i - w - 1], x, z);
                    if (x < w - 1)
                        Offer(ref best, near[i - w + 1], x, z);
                }
                near[i] = best;
            }
            for (var x = w - 2; x >= 0; x--)
                Offer(near, z * w + x, z * w + x + 1, x, z);
        }
        for (var z = d - 1; z >= 0; z--)
        {
            for (var x = w - 1; x >= 0; x--)
            {
                var i = z * w + x;
                if (near[i].distance == 0)
                    continue;
                var best = near[i];
                if (x < w - 1)
                    Offer(ref best, near[i + 1], x, z);
                if (z < d - 1)
                {
                    Offer(ref best, near[i + w], x, z);
                    if (x < w - 1)
                        Offer(ref best, near[i + w + 1], x, z);
                    if (x > 0)
                        Offer(ref best, near[i + w - 1], x, z);
                }
                near[i] = best;
            }
            for (var x = 1; x < w; x++)
                Offer(near, z * w + x, z * w + x - 1, x, z);
        }
        for (var i = 0; i < n; i++)
            src[i] = near[i].x < 0 ? -1 : near[i].z * w + near[i].x;
        visits += 2L * n * 5;
        return src;
    }

    /// <summary>Cell (x, z) takes its neighbour's nearest source when that is nearer than its own.</summary>
    static void Offer(Near[] near, int cell, int neighbour, int x, int z)
    {
        ref var to = ref near[cell];
        if (to.distance == 0)
            return;
        Offer(ref to, near[neighbour], x, z);
    }

    /// <summary><paramref name="best"/>, for cell (x, z), takes <paramref name="from"/>'s source when that is nearer.</summary>
    static void Offer(ref Near best, in Near from, int x, int z)
    {
        if (from.x < 0)
            return;
        var dd = (x - from.x) * (x - from.x) + (z - from.z) * (z - from.z);
        if (dd < best.distance)
            best = new Near { x = from.x, z = from.z, distance = dd };
    }
}
