namespace Bastionfall.Engine;

/// <summary>
/// A uniform grid over the ground plane (X, Z) that wraps around every 128 cells: cell (x, z)
/// lives in bucket (x mod 128, z mod 128), so there are no keys to store or search and the
/// arrays stay small enough for the cache. Far-apart cells may share a bucket; callers check
/// bounds anyway. Each bucket lists its items in insertion order and the filled buckets can be
/// walked in the order they were first filled, so the walk is deterministic. Each entry also
/// carries the first cell of its item's range, for the "report a pair in one cell only" rule,
/// and its layer; each bucket keeps the mask of the layers in it, so a walk can skip a bucket
/// (or the rest of one) that holds nothing the item meets. Nothing allocates once grown.
/// </summary>
internal sealed class CellGrid
{
    public const int k_Bits = 7;
    public const int k_Side = 1 << k_Bits;
    public const int k_Mask = k_Side - 1;

    public struct Entry
    {
        public int item;
        public int next;
        public int x0;
        public int z0;
        public int layer;

        /// <summary>The next entry of the same bucket on the same layer (set by <see cref="LinkLayers"/>), or −1.</summary>
        public int nextOnLayer;

        /// <summary>The next entry of the same bucket whose cell is its item's first column or row (set by <see cref="Compact"/>), or −1.</summary>
        public int nextStarting;

        /// <summary>The item's box, kept here so that a pair search rejects most far pairs without reading the item.</summary>
        public Aabb box;
    }

    readonly int[] m_Heads = new int[k_Side * k_Side];
    readonly int[] m_Tails = new int[k_Side * k_Side];
    readonly uint[] m_Masks = new uint[k_Side * k_Side];
    readonly int[] m_StartingHeads = new int[k_Side * k_Side];
    int[] m_Filled = new int[256];
    int m_FilledCount;

    public Entry[] entries = new Entry[1024];
    Entry[] m_Spare = new Entry[1024];
    int m_Count;

    public CellGrid()
    {
        Array.Fill(m_Heads, -1);
    }

    public int entryCount => m_Count;

    /// <summary>Number of buckets holding something.</summary>
    public int filledCount => m_FilledCount;

    public static int Bucket(int x, int z) => ((x & k_Mask) << k_Bits) | (z & k_Mask);

    public void Clear()
    {
        for (var i = 0; i < m_FilledCount; i++)
        {
            m_Heads[m_Filled[i]] = -1;
            m_Masks[m_Filled[i]] = 0;
        }
        m_FilledCount = 0;
        m_Count = 0;
    }

    public void Add(int x, int z, int item, int x0, int z0, int layer, in Aabb box)
    {
        var b = Bucket(x, z);
        if (m_Count == entries.Length)
            Array.Resize(ref entries, m_Count * 2);
        ref var e = ref entries[m_Count];
        e.item = item;
        e.next = -1;
        e.x0 = x0;
        e.z0 = z0;
        e.layer = layer;
        e.nextOnLayer = -1;
        e.box = box;
        m_Masks[b] |= 1u << layer;
        if (m_Heads[b] < 0)
        {
            m_Heads[b] = m_Count;
            if (m_FilledCount == m_Filled.Length)
                Array.Resize(ref m_Filled, m_FilledCount * 2);
            m_Filled[m_FilledCount++] = b;
        }
        else
        {
            entries[m_Tails[b]].next = m_Count;
        }
        m_Tails[b] = m_Count;
        m_Count++;
    }

    /// <summary>
    /// Lays the entries out bucket by bucket (in filling order, each bucket's in its order), so a
    /// walk over a bucket reads consecutive entries. Heads and links keep meaning what they did.
    /// Also chains each bucket's entries that lie in their item's first column or row
    /// (<see cref="FirstStarting"/>). An item in the grid spans fewer than k_Side cells, so its
    /// first column is the only one of its columns in that bucket column.
    /// </summary>
    public void Compact()
    {
        if (m_Spare.Length < entries.Length)
            m_Spare = new Entry[entries.Length];
        var to = m_Spare;
        var n = 0;
        for (var f = 0; f < m_FilledCount; f++)
        {
            var b = m_Filled[f];
            var first = n;
            for (var e = m_Heads[b]; e >= 0; e = entries[e].next)
            {
                to[n] = entries[e];
                to[n].next = n + 1;
                n++;
            }
            to[n - 1].next = -1;
            m_Heads[b] = first;
            m_Tails[b] = n - 1;
            var last = -1;
            m_StartingHeads[b] = -1;
            for (var e = first; e < n; e++)
            {
                to[e].nextStarting = -1;
                if ((to[e].x0 & k_Mask) != b >> k_Bits && (to[e].z0 & k_Mask) != (b & k_Mask))
                    continue;
                if (last < 0)
                    m_StartingHeads[b] = e;
                else
                    to[last].nextStarting = e;
                last = e;
            }
        }
        m_Spare = entries;
        entries = to;
    }

    /// <summary>The first entry of a bucket, or −1.</summary>
    public int First(int bucket) => m_Heads[bucket];

    /// <summary>The first entry of a bucket that lies in its item's first column or row, or −1 (after <see cref="Compact"/>).</summary>
    public int FirstStarting(int bucket) => m_StartingHeads[bucket];

    /// <summary>The n-th filled bucket, in filling order.</summary>
    public int Filled(int n) => m_Filled[n];

    /// <summary>The layers of the items in a bucket.</summary>
    public uint Mask(int bucket) => m_Masks[bucket];

    /// <summary>
    /// Chains the entries from <paramref name="start"/> to the end of its bucket by layer
    /// (<see cref="Entry.nextOnLayer"/>) and puts the first of each layer among them into
    /// <paramref name="firstOnLayer"/> (−1 for the layers of <paramref name="mask"/> that have none).
    /// </summary>
    public void LinkLayers(int start, uint mask, Span<int> firstOnLayer, Span<int> lastOnLayer)
    {
        for (var bits = mask; bits != 0; bits &= bits - 1)
            firstOnLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)] = -1;
        for (var e = start; e >= 0; e = entries[e].next)
        {
            var layer = entries[e].layer;
            entries[e].nextOnLayer = -1;
            if (firstOnLayer[layer] < 0)
                firstOnLayer[layer] = e;
            else
                entries[lastOnLayer[layer]].nextOnLayer = e;
            lastOnLayer[layer] = e;
        }
    }
}
