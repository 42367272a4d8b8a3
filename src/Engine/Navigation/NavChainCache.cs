namespace Bastionfall.Engine.Navigation;

/// <summary>
/// Cell chains the planner has found, by start cell, target cell and area mask, for one grid
/// version: agents setting out from the same cell for the same cell (a crowd leaving a spawn, a
/// walker going back and forth) get the search's answer without searching again. The chain of a
/// search depends only on those three and the grid, so an answer from here is the one a search
/// would give. Everything is dropped when the grid changes or the chains fill their store.
/// </summary>
internal sealed class NavChainCache
{
    const int k_Slots = 1 << 13; // a power of two, at most half full
    const int k_MaxEntries = k_Slots / 2;
    const int k_StoreCells = 1 << 18;

    struct Entry
    {
        public int start;
        public int target;
        public int mask;
        public int epoch; // 0: empty
        public int offset;
        public int length;
        public long expansions;
    }

    readonly Entry[] m_Entries = new Entry[k_Slots];
    readonly int[] m_Store = new int[k_StoreCells];
    int m_Used;
    int m_Count;
    int m_Epoch = 1;
    int m_Version = int.MinValue;

    public long hits;
    public long misses;

    /// <summary>The chain from <paramref name="start"/> to <paramref name="target"/>, start first, if one is kept for this grid version.</summary>
    public bool TryGet(int version, int start, int target, int mask, out ReadOnlySpan<int> chain, out long expansions)
    {
        chain = default;
        expansions = 0;
        if (version != m_Version)
        {
            misses++;
            return false;
        }
        for (var i = Hash(start, target, mask); ; i = (i + 1) & (k_Slots - 1))
        {
            ref var e = ref m_Entries[i];
            if (e.epoch != m_Epoch)
            {
                misses++;
                return false;
            }
            if (e.start == start && e.target == target && e.mask == mask)
            {
                hits++;
                chain = new ReadOnlySpan<int>(m_Store, e.offset, e.length);
                expansions = e.expansions;
                return true;
            }
        }
    }

    /// <summary>Keeps a chain found on grid <paramref name="version"/> and the expansions its search took.</summary>
    public void Add(int version, int start, int target, int mask, ReadOnlySpan<int> chain, long expansions)
    {
        if (chain.Length > k_StoreCells)
            return;
        if (version != m_Version || m_Count >= k_MaxEntries || m_Used + chain.Length > k_StoreCells)
        {
            // Dropping everything is one counter: older entries no longer match the epoch.
            m_Epoch++;
            m_Count = 0;
            m_Used = 0;
            m_Version = version;
        }
        var i = Hash(start, target, mask);
        while (m_Entries[i].epoch == m_Epoch)
        {
            ref var e = ref m_Entries[i];
            if (e.start == start && e.target == target && e.mask == mask)
                return;
            i = (i + 1) & (k_Slots - 1);
        }
        chain.CopyTo(new Span<int>(m_Store, m_Used, chain.Length));
        m_Entries[i] = new Entry
        {
            start = start, target = target, mask = mask, epoch = m_Epoch, offset = m_Used, length = chain.Length,
            expansions = expansions,
        };
        m_Used += chain.Length;
        m_Count++;
    }

    static int Hash(int start, int target, int mask)
    {
        var h = (uint)start * 0x9E3779B1u ^ (uint)target * 0x85EBCA77u ^ (uint)mask * 0xC2B2AE3Du;
        h ^= h >> 15;
        return (int)(h & (k_Slots - 1));
    }
}
