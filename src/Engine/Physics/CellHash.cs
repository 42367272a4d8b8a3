/*
 * Maps a cell to a chain of items: open-addressed slots hold a key and a head index, and the
 * chains run through m_Items and m_Next. Add fills it, First and Next walk a cell until −1, and
 * Item reads an entry. Entry numbers hold only until the next Clear.
 */
namespace Bastionfall.Engine;

/// <summary>
/// A uniform grid over the ground plane (X, Z), stored as a hash of occupied cells, each with
/// a list of item numbers. Clearing is O(1) (stamped slots); nothing allocates once grown.
/// </summary>
internal sealed class CellHash
{
    long[] m_Keys;
    int[] m_Heads;
    /// <summary>
    /// A slot is occupied only while its stamp equals m_Stamp; fresh arrays hold 0, a value m_Stamp
    /// never takes.
    /// </summary>
    int[] m_Stamps;
    int m_Stamp = 1;
    int m_Mask;
    int m_Used;

    int[] m_Items = new int[1024];
    int[] m_Next = new int[1024];
    int m_Count;

    public CellHash(int capacity = 1024)
    {
        // The slot count stays a power of two so that m_Mask can wrap indices; a capacity of 1000
        // gives 1024.
        var n = 16;
        while (n < capacity)
            n <<= 1;
        Allocate(n);
    }

    public int entryCount => m_Count;

    void Allocate(int n)
    {
        m_Keys = new long[n];
        m_Heads = new int[n];
        m_Stamps = new int[n];
        m_Mask = n - 1;
    }

    public void Clear()
    {
        m_Stamp++;
        if (m_Stamp == int.MaxValue)
        {
            // Wiped before the counter restarts, or slots from earlier rounds would look occupied
            // again.
            Array.Clear(m_Stamps);
            m_Stamp = 1;
        }
        m_Used = 0;
        m_Count = 0;
    }

    /// <summary>
    /// The uint cast stops a negative z from sign-extending over the x half.
    /// </summary>
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static int Hash(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) ^ (int)h;
    }

    public void Add(int x, int z, int item)
    {
        // At most half the slots fill, so each probe loop reaches a free slot and ends.
        if ((m_Used + 1) * 2 > m_Keys.Length)
            Grow();
        var key = Key(x, z);
        var i = Hash(key) & m_Mask;
        while (m_Stamps[i] == m_Stamp && m_Keys[i] != key)
            i = (i + 1) & m_Mask;
        if (m_Stamps[i] != m_Stamp)
        {
            m_Stamps[i] = m_Stamp;
            m_Keys[i] = key;
            m_Heads[i] = -1;
            m_Used++;
        }
        if (m_Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Count * 2);
            Array.Resize(ref m_Next, m_Count * 2);
        }
        m_Items[m_Count] = item;
        // New entries go in front, so a cell is walked newest first.
        m_Next[m_Count] = m_Heads[i];
        m_Heads[i] = m_Count;
        m_Count++;
    }

    /// <summary>The first entry of a cell, or −1 when the cell is empty.</summary>
    public int First(int x, int z)
    {
        var key = Key(x, z);
        var i = Hash(key) & m_Mask;
        while (m_Stamps[i] == m_Stamp)
        {
            if (m_Keys[i] == key)
                return m_Heads[i];
            i = (i + 1) & m_Mask;
        }
        return -1;
    }

    public int Next(int entry) => m_Next[entry];

    public int Item(int entry) => m_Items[entry];

    void Grow()
    {
        var keys = m_Keys;
        var heads = m_Heads;
        var stamps = m_Stamps;
        var stamp = m_Stamp;
        Allocate(keys.Length * 2);
        // Only slots move; chains keep their entry numbers, so copying the heads is enough.
        m_Stamp = 1;
        for (var s = 0; s < keys.Length; s++)
        {
            if (stamps[s] != stamp)
                continue;
            var i = Hash(keys[s]) & m_Mask;
            while (m_Stamps[i] == m_Stamp)
                i = (i + 1) & m_Mask;
            m_Stamps[i] = m_Stamp;
            m_Keys[i] = keys[s];
            m_Heads[i] = heads[s];
        }
    }
}
