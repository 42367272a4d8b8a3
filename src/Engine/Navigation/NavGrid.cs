using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// Square cells over a level's walkable ground on the XZ plane. Each cell has an area type (or
/// none), a ground height and a count of obstacles carving it. A cell is walkable for an area
/// mask when it has an area in the mask and nothing carves it. Cells closer than the agent
/// radius to ground that is not walkable are left out when the grid is built, so a walkable cell
/// is a place where an agent's centre may stand.
/// </summary>
public sealed class NavGrid
{
    internal const byte k_NoArea = 255;
    const int k_MaxCells = 1 << 22;

    public int width { get; }
    public int depth { get; }
    public float cellSize { get; }
    public float agentRadius { get; }

    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 origin { get; }

    /// <summary>Bumped by every carve and every release of cells.</summary>
    public int version { get; internal set; }

    public int cellCount => width * depth;

    internal readonly byte[] m_Area;
    internal readonly float[] m_Height;
    internal readonly ushort[] m_Carve;
    readonly float m_InvCell;

    NavGrid(int width, int depth, float cellSize, float agentRadius, Vector2 origin)
    {
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        this.agentRadius = agentRadius;
        this.origin = origin;
        m_InvCell = 1f / cellSize;
        m_Area = new byte[width * depth];
        m_Height = new float[width * depth];
        m_Carve = new ushort[width * depth];
        Array.Fill(m_Area, k_NoArea);
    }

    /// <summary>Builds the grid of a description; bad settings fail with a message naming them.</summary>
    public static NavGrid Build(NavGridDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        var cs = description.cellSize;
        if (!float.IsFinite(cs) || cs <= 0f)
            throw new ArgumentException($"The navigation cell size must be above 0; it is {cs}.", nameof(description));
        var radius = description.agentRadius;
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentException($"The navigation agent radius must be 0 or more; it is {radius}.", nameof(description));

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in description.m_Shapes)
        {
            if (!s.walkable)
                continue;
            min = Vector2.Min(min, s.min);
            max = Vector2.Max(max, s.max);
        }
        if (min.X > max.X)
            throw new ArgumentException("A navigation grid needs at least one walkable rectangle or polygon.", nameof(description));

        var origin = new Vector2(FloatMath.Floor(min.X / cs) * cs, FloatMath.Floor(min.Y / cs) * cs);
        var w = Math.Max(1, (int)FloatMath.Ceiling((max.X - origin.X) / cs - 1e-4f));
        var d = Math.Max(1, (int)FloatMath.Ceiling((max.Y - origin.Y) / cs - 1e-4f));
        if ((long)w * d > k_MaxCells)
            throw new ArgumentException(
                $"A navigation grid of {w}×{d} cells is too large (at most {k_MaxCells}); use a larger cell size than {cs}.",
                nameof(description));

        var grid = new NavGrid(w, d, cs, radius, origin);
        foreach (var s in description.m_Shapes)
            grid.Paint(s);
        grid.KeepClearOfEdges();
        return grid;
    }

    void Paint(NavShape s)
    {
        var x0 = Math.Max(0, (int)FloatMath.Floor((s.min.X - origin.X) * m_InvCell - 0.5f));
        var z0 = Math.Max(0, (int)FloatMath.Floor((s.min.Y - origin.Y) * m_InvCell - 0.5f));
        var x1 = Math.Min(width - 1, (int)FloatMath.Ceiling((s.max.X - origin.X) * m_InvCell - 0.5f));
        var z1 = Math.Min(depth - 1, (int)FloatMath.Ceiling((s.max.Y - origin.Y) * m_InvCell - 0.5f));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (!s.Contains(CellCentre2(x, z)))
                    continue;
                var i = z * width + x;
                if (s.walkable)
                {
                    m_Area[i] = s.area;
                    m_Height[i] = s.height;
                }
                else
                {
                    m_Area[i] = k_NoArea;
                }
            }
        }
    }

    /// <summary>Drops the cells whose centre is nearer than the agent radius to unwalkable ground or the grid's edge.</summary>
    void KeepClearOfEdges()
    {
        var r = agentRadius;
        if (r <= 0f)
            return;
        var reach = (int)FloatMath.Ceiling(r * m_InvCell + 0.5f);
        var offsets = new List<(int dx, int dz)>();
        for (var dz = -reach; dz <= reach; dz++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                if (dx == 0 && dz == 0)
                    continue;
                // Distance from a cell's centre to the nearest point of the cell (dx, dz) away.
                var ex = FloatMath.Max(0f, FloatMath.Abs(dx) - 0.5f) * cellSize;
                var ez = FloatMath.Max(0f, FloatMath.Abs(dz) - 0.5f) * cellSize;
                if (ex * ex + ez * ez < r * r)
                    offsets.Add((dx, dz));
            }
        }
        var open = new bool[m_Area.Length];
        for (var i = 0; i < open.Length; i++)
            open[i] = m_Area[i] != k_NoArea;
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!open[z * width + x])
                    continue;
                foreach (var (dx, dz) in offsets)
                {
                    var nx = x + dx;
                    var nz = z + dz;
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth || !open[nz * width + nx])
                    {
                        m_Area[z * width + x] = k_NoArea;
                        break;
                    }
                }
            }
        }
    }

    // ---- cells ----

    public bool InGrid(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;

    /// <summary>The cell under a world point (height ignored); false off the grid.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        x = (int)FloatMath.Floor((point.X - origin.X) * m_InvCell);
        z = (int)FloatMath.Floor((point.Z - origin.Y) * m_InvCell);
        return InGrid(x, z);
    }

    public Vector3 CellCentre(int x, int z) =>
        new(origin.X + (x + 0.5f) * cellSize, m_Height[z * width + x], origin.Y + (z + 0.5f) * cellSize);

    internal Vector2 CellCentre2(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, origin.Y + (z + 0.5f) * cellSize);

    internal Vector2 CellCentre2(int index) => CellCentre2(index % width, index / width);

    public bool IsWalkable(int x, int z, int areaMask = NavAreas.k_All) => InGrid(x, z) && Walkable(z * width + x, areaMask);

    /// <summary>Walkable for some area mask before obstacles: the ground itself.</summary>
    public bool IsGround(int x, int z) => InGrid(x, z) && m_Area[z * width + x] != k_NoArea;

    public bool IsCarved(int x, int z) => InGrid(x, z) && m_Carve[z * width + x] > 0;

    /// <summary>The area type of a cell, or −1 where there is no walkable ground.</summary>
    public int GetArea(int x, int z)
    {
        if (!InGrid(x, z))
            return -1;
        var a = m_Area[z * width + x];
        return a == k_NoArea ? -1 : a;
    }

    /// <summary>Ground height under a world point (the nearest cell's when off the grid).</summary>
    public float HeightAt(Vector3 point) => m_Height[HeightCell(point)];

    /// <summary>The cell whose height <see cref="HeightAt"/> gives for a point: the one under it, or the nearest.</summary>
    internal int HeightCell(Vector3 point)
    {
        var x = Math.Clamp((int)FloatMath.Floor((point.X - origin.X) * m_InvCell), 0, width - 1);
        var z = Math.Clamp((int)FloatMath.Floor((point.Z - origin.Y) * m_InvCell), 0, depth - 1);
        return z * width + x;
    }

    internal bool Walkable(int index, int mask)
    {
        var a = m_Area[index];
        return a != k_NoArea && m_Carve[index] == 0 && ((mask >> a) & 1) != 0;
    }

    internal int IndexOf(Vector2 p, out bool inGrid)
    {
        var x = (int)FloatMath.Floor((p.X - origin.X) * m_InvCell);
        var z = (int)FloatMath.Floor((p.Y - origin.Y) * m_InvCell);
        inGrid = InGrid(x, z);
        return inGrid ? z * width + x : -1;
    }

    /// <summary>The point of a cell's square nearest to <paramref name="p"/>, kept a hair inside the square.</summary>
    internal Vector2 ClampIntoCell(Vector2 p, int index)
    {
        var x = index % width;
        var z = index / width;
        var inset = cellSize * 1e-3f;
        var x0 = origin.X + x * cellSize + inset;
        var z0 = origin.Y + z * cellSize + inset;
        return new Vector2(Math.Clamp(p.X, x0, x0 + cellSize - 2f * inset), Math.Clamp(p.Y, z0, z0 + cellSize - 2f * inset));
    }

    // ---- queries ----

    /// <summary>
    /// Walks the cells a segment crosses (both cells at an exact corner crossing). Returns true when it
    /// meets a cell that is not walkable; <paramref name="t"/> is then where along the segment (0–1) it
    /// entered that cell, and <paramref name="lastCell"/> the last walkable cell (−1 when the start is not).
    /// </summary>
    internal bool SegmentBlocked(Vector2 a, Vector2 b, int mask, out float t, out int lastCell, ref long visits)
    {
        var fx = (a.X - origin.X) * m_InvCell;
        var fz = (a.Y - origin.Y) * m_InvCell;
        var gx = (b.X - origin.X) * m_InvCell;
        var gz = (b.Y - origin.Y) * m_InvCell;
        var ix = (int)FloatMath.Floor(fx);
        var iz = (int)FloatMath.Floor(fz);
        t = 0f;
        lastCell = -1;
        visits++;
        if (!InGrid(ix, iz) || !Walkable(iz * width + ix, mask))
            return true;
        lastCell = iz * width + ix;

        var dx = gx - fx;
        var dz = gz - fz;
        var sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var tdx = sx != 0 ? 1f / FloatMath.Abs(dx) : float.PositiveInfinity;
        var tdz = sz != 0 ? 1f / FloatMath.Abs(dz) : float.PositiveInfinity;
        var tmx = sx > 0 ? (ix + 1 - fx) * tdx : sx < 0 ? (fx - ix) * tdx : float.PositiveInfinity;
        var tmz = sz > 0 ? (iz + 1 - fz) * tdz : sz < 0 ? (fz - iz) * tdz : float.PositiveInfinity;
        const float k_End = 1f - 1e-6f;

        while (true)
        {
            float next;
            if (sx != 0 && sz != 0 && FloatMath.Abs(tmx - tmz) <= 1e-5f * FloatMath.Max(1f, tmx))
            {
                // Through a cell corner: both cells beside it must be open, as for a diagonal step.
                next = tmx;
                if (next >= k_End)
                    return false;
                visits += 2;
                if (!IsWalkable(ix + sx, iz, mask) || !IsWalkable(ix, iz + sz, mask))
                {
                    t = next;
                    return true;
                }
                ix += sx;
                iz += sz;
                tmx += tdx;
                tmz += tdz;
            }
            else if (tmx < tmz)
            {
                next = tmx;
                if (next >= k_End)
                    return false;
                ix += sx;
                tmx += tdx;
            }
            else
            {
                next = tmz;
                if (next >= k_End)
                    return false;
                iz += sz;
                tmz += tdz;
            }
            visits++;
            if (!InGrid(ix, iz) || !Walkable(iz * width + ix, mask))
            {
                t = next;
                return true;
            }
            lastCell = iz * width + ix;
        }
    }

    internal interface ICellFilter
    {
        bool Accept(int index);
    }

    internal struct WalkableFilter : ICellFilter
    {
        public NavGrid grid;
        public int mask;

        public bool Accept(int index) => grid.Walkable(index, mask);
    }

    /// <summary>
    /// The accepted cell whose square is nearest to <paramref name="p"/>, within
    /// <paramref name="maxDistance"/>; searched in growing rings so near answers are cheap.
    /// </summary>
    internal bool FindNearest<T>(Vector2 p, float maxDistance, ref T filter, out int best, out float bestDistance,
        ref long visits) where T : struct, ICellFilter
    {
        best = -1;
        bestDistance = float.PositiveInfinity;
        var px = (p.X - origin.X) * m_InvCell;
        var pz = (p.Y - origin.Y) * m_InvCell;
        var cx = (int)FloatMath.Floor(px);
        var cz = (int)FloatMath.Floor(pz);
        var outside = Math.Max(Math.Max(-cx, cx - (width - 1)), Math.Max(-cz, cz - (depth - 1)));
        var rStart = Math.Max(0, outside);
        var rEnd = Math.Max(Math.Max(cx, width - 1 - cx), Math.Max(cz, depth - 1 - cz));
        var bestCells = float.PositiveInfinity;
        var maxCells = maxDistance * m_InvCell;
        for (var r = rStart; r <= rEnd; r++)
        {
            // Every square on ring r is at least r − 1 cells from p.
            var ringNear = r - 1f;
            if (ringNear > bestCells || ringNear > maxCells)
                break;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)depth)
                    continue;
                var edgeRow = z == cz - r || z == cz + r;
                var xFrom = edgeRow ? Math.Max(cx - r, 0) : cx - r;
                var xTo = edgeRow ? Math.Min(cx + r, width - 1) : cx + r;
                var step = edgeRow ? 1 : 2 * r;
                for (var x = xFrom; x <= xTo; x += step)
                {
                    if ((uint)x >= (uint)width)
                        continue;
                    visits++;
                    var i = z * width + x;
                    if (!filter.Accept(i))
                        continue;
                    var ex = FloatMath.Max(0f, FloatMath.Max(x - px, px - (x + 1)));
                    var ez = FloatMath.Max(0f, FloatMath.Max(z - pz, pz - (z + 1)));
                    var dist = FloatMath.Sqrt(ex * ex + ez * ez);
                    if (dist < bestCells && dist <= maxCells)
                    {
                        bestCells = dist;
                        best = i;
                    }
                }
            }
        }
        if (best < 0)
            return false;
        bestDistance = bestCells * cellSize;
        return true;
    }

    // ---- obstacles ----

    /// <summary>
    /// Adds <paramref name="delta"/> (+1 or −1) to the carve count of every cell whose centre lies
    /// within the agent radius of the footprint; returns the cells touched.
    /// </summary>
    internal NavCellRect Carve(in NavFootprint fp, int delta)
    {
        var bh = fp.boundsHalf + new Vector2(agentRadius);
        var x0 = Math.Max(0, (int)FloatMath.Floor((fp.centre.X - bh.X - origin.X) * m_InvCell - 0.5f));
        var z0 = Math.Max(0, (int)FloatMath.Floor((fp.centre.Y - bh.Y - origin.Y) * m_InvCell - 0.5f));
        var x1 = Math.Min(width - 1, (int)FloatMath.Ceiling((fp.centre.X + bh.X - origin.X) * m_InvCell - 0.5f));
        var z1 = Math.Min(depth - 1, (int)FloatMath.Ceiling((fp.centre.Y + bh.Y - origin.Y) * m_InvCell - 0.5f));
        var r2 = agentRadius * agentRadius;
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = -1, maxZ = -1;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d2 = fp.DistanceSquared(CellCentre2(x, z));
                if (d2 > 0f && d2 >= r2)
                    continue;
                var i = z * width + x;
                m_Carve[i] = (ushort)Math.Clamp(m_Carve[i] + delta, 0, ushort.MaxValue);
                minX = Math.Min(minX, x);
                minZ = Math.Min(minZ, z);
                maxX = Math.Max(maxX, x);
                maxZ = Math.Max(maxZ, z);
            }
        }
        return maxX < 0 ? NavCellRect.empty : new NavCellRect(minX, minZ, maxX, maxZ);
    }

    /// <summary>The world rectangle (x, z) covered by a cell rectangle.</summary>
    internal (Vector2 min, Vector2 max) Bounds(NavCellRect r) =>
        (new Vector2(origin.X + r.minX * cellSize, origin.Y + r.minZ * cellSize),
            new Vector2(origin.X + (r.maxX + 1) * cellSize, origin.Y + (r.maxZ + 1) * cellSize));
}
