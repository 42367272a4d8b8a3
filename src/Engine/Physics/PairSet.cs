namespace Bastionfall.Engine;

/// <summary>Two colliders found touching in one step, by proxy number (a &lt; b).</summary>
internal struct PairRecord
{
    public int a, b;
    public Collider ca, cb;
    public bool trigger;

    /// <summary>The step in which the pair was last found again (for spotting exits).</summary>
    public int seen;
}

/// <summary>
/// The touching pairs of one step, in the order they were found, with a lookup by pair.
/// PERF: a look-up tries the record after the last one found first: a step meets its pairs in
/// nearly the order the step before did, so most look-ups read the records in order. The rest
/// walk the records of the side with fewer pairs, chained per proxy on the first such look-up
/// (small arrays by proxy number, so the chaining stays in the cache where a hash table would not).
/// </summary>
internal sealed class PairSet
{
    public PairRecord[] records = new PairRecord[256];
    public int count;

    /// <summary>Where the next look-up looks first: the record after the one found last.</summary>
    int m_Cursor;

    /// <summary>The chains hold every record (they are made on the first look-up after a change).</summary>
    bool m_Chained;

    /// <summary>Some counts are set (by a chaining since the last clear).</summary>
    bool m_CountsSet;

    // Per proxy number: its first record and how many it has, as the smaller (A) and larger (B) side.
    int[] m_HeadA = new int[256];
    int[] m_HeadB = new int[256];
    int[] m_CountA = new int[256];
    int[] m_CountB = new int[256];

    // Per record: the next record of the same proxy on that side, or −1.
    int[] m_NextA = new int[256];
    int[] m_NextB = new int[256];

    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void Clear()
    {
        if (m_CountsSet)
        {
            // Counts read 0 for every proxy the chains do not name.
            for (var r = 0; r < count; r++)
            {
                ref var rec = ref records[r];
                if (rec.b < m_CountB.Length)
                {
                    m_CountA[rec.a] = 0;
                    m_CountB[rec.b] = 0;
                }
            }
            m_CountsSet = false;
        }
        Array.Clear(records, 0, count);
        count = 0;
        m_Cursor = 0;
        m_Chained = false;
    }

    /// <summary>The record of pair (a, b) (a &lt; b), or −1.</summary>
    public int Find(int a, int b)
    {
        var c = m_Cursor;
        if (c < count && records[c].a == a && records[c].b == b)
        {
            m_Cursor = c + 1;
            return c;
        }
        if (!m_Chained)
            Chain();
        var found = -1;
        if (a < m_HeadA.Length && b < m_HeadB.Length && m_CountA[a] > 0 && m_CountB[b] > 0)
        {
            if (m_CountA[a] <= m_CountB[b])
            {
                for (var r = m_HeadA[a]; r >= 0; r = m_NextA[r])
                {
                    if (records[r].b == b)
                    {
                        found = r;
                        break;
                    }
                }
            }
            else
            {
                for (var r = m_HeadB[b]; r >= 0; r = m_NextB[r])
                {
                    if (records[r].a == a)
                    {
                        found = r;
                        break;
                    }
                }
            }
        }
        if (found >= 0)
            m_Cursor = found + 1;
        return found;
    }

    /// <summary>A new record for a pair not yet in the set; the caller fills it.</summary>
    public ref PairRecord Add()
    {
        // The chains no longer hold every record; the next look-up makes them again.
        m_Chained = false;
        if (count == records.Length)
            Array.Resize(ref records, count * 2);
        return ref records[count++];
    }

    void Chain()
    {
        var proxies = 0;
        for (var r = 0; r < count; r++)
            proxies = Math.Max(proxies, records[r].b + 1);
        if (proxies > m_HeadA.Length)
        {
            var n = Math.Max(proxies, m_HeadA.Length * 2);
            // Counts of proxies never chained must read 0.
            Array.Resize(ref m_CountA, n);
            Array.Resize(ref m_CountB, n);
            m_HeadA = new int[n];
            m_HeadB = new int[n];
        }
        if (count > m_NextA.Length)
        {
            m_NextA = new int[records.Length];
            m_NextB = new int[records.Length];
        }
        // Only the proxies the records name are reset; every other count is 0 since the last clear.
        for (var r = 0; r < count; r++)
        {
            ref var rec = ref records[r];
            m_HeadA[rec.a] = -1;
            m_HeadB[rec.b] = -1;
            m_CountA[rec.a] = 0;
            m_CountB[rec.b] = 0;
        }
        // Linked from the last record back, so each chain runs in record order.
        for (var r = count - 1; r >= 0; r--)
        {
            ref var rec = ref records[r];
            m_NextA[r] = m_HeadA[rec.a];
            m_HeadA[rec.a] = r;
            m_CountA[rec.a]++;
            m_NextB[r] = m_HeadB[rec.b];
            m_HeadB[rec.b] = r;
            m_CountB[rec.b]++;
        }
        m_Chained = true;
        m_CountsSet = true;
    }
}
