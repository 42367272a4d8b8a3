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
/// The touching pairs of one step, in the order they were found, with a lookup by pair key
/// (an open-addressed table of longs, so nothing is boxed). Cleared in O(1) plus the records.
/// </summary>
internal sealed class PairSet
{
    long[] m_Keys;
    int[] m_Index;
    int[] m_Stamps;
    int m_Stamp = 1;
    int m_Mask;

    public PairRecord[] records = new PairRecord[256];
    public int count;

    public PairSet()
    {
        Allocate(512);
    }

    void Allocate(int n)
    {
        m_Keys = new long[n];
        m_Index = new int[n];
        m_Stamps = new int[n];
        m_Mask = n - 1;
    }

    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static int Hash(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) ^ (int)h;
    }

    public void Clear()
    {
        Array.Clear(records, 0, count);
        count = 0;
        m_Stamp++;
        if (m_Stamp == int.MaxValue)
        {
            Array.Clear(m_Stamps);
            m_Stamp = 1;
        }
    }

    public int Find(long key)
    {
        var i = Hash(key) & m_Mask;
        while (m_Stamps[i] == m_Stamp)
        {
            if (m_Keys[i] == key)
                return m_Index[i];
            i = (i + 1) & m_Mask;
        }
        return -1;
    }

    public ref PairRecord Add(long key)
    {
        if ((count + 1) * 2 > m_Keys.Length)
            Grow();
        if (count == records.Length)
            Array.Resize(ref records, count * 2);
        var i = Hash(key) & m_Mask;
        while (m_Stamps[i] == m_Stamp)
            i = (i + 1) & m_Mask;
        m_Stamps[i] = m_Stamp;
        m_Keys[i] = key;
        m_Index[i] = count;
        return ref records[count++];
    }

    void Grow()
    {
        Allocate(m_Keys.Length * 2);
        m_Stamp = 1;
        for (var r = 0; r < count; r++)
        {
            var key = Key(records[r].a, records[r].b);
            var i = Hash(key) & m_Mask;
            while (m_Stamps[i] == m_Stamp)
                i = (i + 1) & m_Mask;
            m_Stamps[i] = m_Stamp;
            m_Keys[i] = key;
            m_Index[i] = r;
        }
    }
}
