using System.Numerics;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// The world's navigation: the grid of the loaded level, its obstacles and agents, and the
/// queue of path requests served each frame within <see cref="workBudgetPerFrame"/>. Made on
/// first use; the grid is dropped when the scene unloads and built again by the next level.
/// Each frame: moved obstacles carve again, agents moved by game code are placed again, agents
/// whose paths a change cut (or whose partial paths a release may open) ask again, the queue is
/// served, then every agent walks.
/// </summary>
public sealed partial class NavigationWorld : EngineSystem
{
    const int k_MaxBlockedRegions = 8;

    /// <summary>
    /// Planning work per frame, in node expansions (about a millisecond for 10,000 on a desktop).
    /// A longer search carries on next frame.
    /// </summary>
    public int workBudgetPerFrame = 10000;

    /// <summary>An agent switched on or warped this far from walkable cells still gets onto the grid.</summary>
    public float bindDistance = 2f;

    /// <summary>A path may start this far from walkable cells (an agent a tower was built on walks out).</summary>
    public float startSnapDistance = 6f;

    public readonly Registry<NavAgent> agents = new(static a => a.m_Slot, static (a, s) => a.m_Slot = s);
    public readonly Registry<NavObstacle> obstacles = new(static o => o.m_Slot, static (o, s) => o.m_Slot = s);

    NavPlanner m_Planner;
    long m_Visits;

    readonly NavCellRect[] m_Blocked = new NavCellRect[k_MaxBlockedRegions];
    int m_BlockedCount;
    bool m_Freed;

    Action<DebugDraw> m_DebugProvider;

    /// <summary>The level's grid, or null before one is built.</summary>
    public NavGrid grid { get; private set; }

    /// <summary>The grid's change count (0 with no grid).</summary>
    public int version => grid?.version ?? 0;

    /// <summary>Cells touched by the latest carve or release.</summary>
    public NavCellRect lastChangedRegion { get; private set; } = NavCellRect.empty;

    /// <summary>Planning work done in the last frame, in node expansions.</summary>
    public long lastFrameWork { get; private set; }

    /// <summary>Queued paths answered, since the grid was built, from a chain an earlier search had found.</summary>
    public long sharedPaths => m_Planner?.cacheHits ?? 0;

    /// <summary>Paths finished in the last frame.</summary>
    public int lastFramePaths { get; private set; }

    /// <summary>The world's navigation, made on first use.</summary>
    public static NavigationWorld Of(World world)
    {
        var nav = world.GetSystem<NavigationWorld>();
        if (nav is null)
        {
            nav = new NavigationWorld();
            world.AddSystem(nav);
        }
        return nav;
    }

    protected override void Attached()
    {
        m_DebugProvider = d => NavDebugView.Draw(this, d);
        RenderWorld.Of(world).debug.AddProvider(m_DebugProvider);
    }

    /// <summary>
    /// Builds the level's grid, replacing any earlier one. Enabled obstacles carve it at once and
    /// enabled agents are placed on it (and plan again if they had somewhere to go).
    /// </summary>
    public NavGrid Build(NavGridDescription description)
    {
        var g = NavGrid.Build(description);
        DropGrid();
        grid = g;
        m_Planner = new NavPlanner(g);
        foreach (var o in obstacles.items)
            Carve(o);
        foreach (var a in agents.items)
        {
            Bind(a, a.transform.position);
            if (a.m_OnGrid && a.m_HasDestination)
                Request(a);
        }
        return g;
    }

    /// <summary>Drops the grid; agents leave it until the next one is built.</summary>
    public void Clear() => DropGrid();

    void DropGrid()
    {
        foreach (var a in agents.items)
        {
            Cancel(a);
            a.SetOnGrid(false);
            Halt(ref m_Walkers[a.m_Slot]);
        }
        foreach (var o in obstacles.items)
            o.m_Carved = false;
        m_InFlight = null;
        m_QueueHead = 0;
        m_QueueCount = 0;
        Array.Clear(m_Queue);
        m_BlockedCount = 0;
        m_Freed = false;
        grid = null;
        m_Planner = null;
    }

    public override void SceneUnloaded(Scene scene) => DropGrid();

    public override void Dispose()
    {
        if (m_DebugProvider is not null && world is not null)
            world.GetSystem<RenderWorld>()?.debug.RemoveProvider(m_DebugProvider);
    }

    public override void Frame(float dt)
    {
        lastFrameWork = 0;
        lastFramePaths = 0;
        if (grid is null)
            return;
        SyncObstacles();
        SyncAgents();
        ApplyChanges();
        Serve();
        MoveAgents(dt);
    }

    // ---- queries ----

    /// <summary>
    /// The line test: does the straight segment from <paramref name="from"/> to <paramref name="to"/>
    /// (heights ignored) stay on cells walkable for <paramref name="areaMask"/>? True when it is cut
    /// off; <paramref name="hit"/> then holds where. A start off the walkable cells is cut at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, int areaMask, out NavHit hit)
    {
        hit = default;
        var g = grid;
        if (g is null)
        {
            hit.position = from;
            hit.hit = true;
            hit.area = -1;
            return true;
        }
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var length = Vector2.Distance(a, b);
        if (!g.SegmentBlocked(a, b, areaMask, out var t, out var last, ref m_Visits))
        {
            hit.position = new Vector3(to.X, g.HeightAt(to), to.Z);
            hit.distance = length;
            hit.area = AreaAt(g, to);
            return false;
        }
        var p = a + (b - a) * t;
        hit.position = new Vector3(p.X, last >= 0 ? g.m_Height[last] : g.HeightAt(from), p.Y);
        hit.distance = length * t;
        hit.hit = true;
        hit.area = last >= 0 ? g.m_Area[last] : -1;
        return true;
    }

    /// <summary>
    /// The walkable point for <paramref name="areaMask"/> nearest to <paramref name="position"/>
    /// within <paramref name="maxDistance"/> on the ground plane; false when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.area = -1;
        if (!TrySample(position, maxDistance, areaMask, out var p, out var cell))
        {
            hit.position = position;
            hit.distance = float.PositiveInfinity;
            return false;
        }
        hit.position = p;
        hit.distance = NavPath.FlatDistance(position, p);
        hit.hit = true;
        hit.area = grid.m_Area[cell];
        return true;
    }

    /// <summary>
    /// Plans at once, ignoring the budget (for the game's "would this block the way" questions).
    /// True when there is a path, complete or partial.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (grid is null)
        {
            path.Clear();
            return false;
        }
        m_Begins++; // a search the queue had under way must start over
        m_Planner.Begin(from, to, areaMask, startSnapDistance);
        m_Planner.Step(long.MaxValue);
        m_Planner.Write(path, grid.HeightAt(from));
        return path.status != NavPathStatus.Invalid;
    }

    /// <summary>True when a walkable cell near <paramref name="from"/> reaches one near <paramref name="to"/>.</summary>
    public bool AreConnected(Vector3 from, Vector3 to, int areaMask)
    {
        if (!TrySample(from, grid?.cellSize ?? 0f, areaMask, out _, out var a) ||
            !TrySample(to, grid.cellSize, areaMask, out _, out var b))
            return false;
        return m_Planner.Connected(a, b, areaMask);
    }

    bool TrySample(Vector3 position, float maxDistance, int areaMask, out Vector3 result, out int cell)
    {
        result = position;
        cell = -1;
        var g = grid;
        if (g is null || !(maxDistance >= 0f))
            return false;
        var p = new Vector2(position.X, position.Z);
        var filter = new NavGrid.WalkableFilter { grid = g, mask = areaMask };
        if (!g.FindNearest(p, maxDistance, ref filter, out cell, out _, ref m_Visits))
            return false;
        var q = g.IndexOf(p, out var inGrid) == cell && inGrid ? p : g.ClampIntoCell(p, cell);
        result = new Vector3(q.X, g.m_Height[cell], q.Y);
        return true;
    }

    static int AreaAt(NavGrid g, Vector3 p)
    {
        if (!g.TryGetCell(p, out var x, out var z))
            return -1;
        return g.GetArea(x, z);
    }

    // ---- obstacles ----

    internal void AddObstacle(NavObstacle o)
    {
        obstacles.Add(o);
        if (grid is not null)
            Carve(o);
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        if (o.m_Carved && grid is not null)
            Uncarve(o);
        o.m_Carved = false;
        obstacles.Remove(o);
    }

    void Carve(NavObstacle o)
    {
        var t = o.transform;
        o.m_Footprint = NavFootprint.Of(t, o.center, o.size);
        o.m_CarvedSize = o.size;
        o.m_CarvedCenter = o.center;
        o.m_SeenVersion = t.version;
        o.m_Carved = true;
        var rect = grid.Carve(o.m_Footprint, +1);
        if (rect.isEmpty)
            return;
        grid.version++;
        lastChangedRegion = rect;
        if (m_BlockedCount < k_MaxBlockedRegions)
            m_Blocked[m_BlockedCount++] = rect;
        else
            m_Blocked[k_MaxBlockedRegions - 1] = m_Blocked[k_MaxBlockedRegions - 1].Union(rect);
    }

    void Uncarve(NavObstacle o)
    {
        o.m_Carved = false;
        var rect = grid.Carve(o.m_Footprint, -1);
        if (rect.isEmpty)
            return;
        grid.version++;
        lastChangedRegion = rect;
        m_Freed = true;
    }

    void SyncObstacles()
    {
        foreach (var o in obstacles.items)
        {
            var t = o.transform;
            if (t.version == o.m_SeenVersion && o.size == o.m_CarvedSize && o.center == o.m_CarvedCenter)
                continue;
            o.m_SeenVersion = t.version;
            var fp = NavFootprint.Of(t, o.center, o.size);
            if (o.m_Carved && fp.Equals(o.m_Footprint))
                continue;
            if (o.m_Carved)
                Uncarve(o);
            Carve(o);
        }
    }
}
