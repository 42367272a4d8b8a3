namespace Bastionfall.Engine;

/// <summary>
/// A dense list of live items with O(1) removal by slot (the last item moves into the hole).
/// Order is not kept; systems that walk every item each frame use it. Nothing allocates once grown.
/// </summary>
public sealed class Registry<T> where T : class
{
    T[] m_Items = new T[64];
    readonly Func<T, int> m_GetSlot;
    readonly Action<T, int> m_SetSlot;
    int m_Members;

    public Registry(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        m_GetSlot = getSlot;
        m_SetSlot = setSlot;
    }

    public int count { get; private set; }

    public int capacity => m_Items.Length;

    /// <summary>
    /// One more (or, with −1, one fewer) item that may be added. Room for all of them is made as
    /// they are made (pools filling before play), not when a busy moment first adds that many.
    /// </summary>
    public void CountMembers(int change)
    {
        m_Members += change;
        if (m_Members > m_Items.Length)
            Array.Resize(ref m_Items, Math.Max(m_Items.Length * 2, m_Members));
    }

    public T this[int index] => m_Items[index];

    public ReadOnlySpan<T> items => new(m_Items, 0, count);

    public void Add(T item)
    {
        if (m_GetSlot(item) >= 0)
            return;
        if (count == m_Items.Length)
            Array.Resize(ref m_Items, m_Items.Length * 2);
        m_Items[count] = item;
        m_SetSlot(item, count);
        count++;
    }

    public void Remove(T item)
    {
        var slot = m_GetSlot(item);
        if (slot < 0 || slot >= count || !ReferenceEquals(m_Items[slot], item))
            return;
        count--;
        var last = m_Items[count];
        m_Items[slot] = last;
        m_SetSlot(last, slot);
        m_Items[count] = null;
        m_SetSlot(item, -1);
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
            m_SetSlot(m_Items[i], -1);
        Array.Clear(m_Items, 0, count);
        count = 0;
    }
}
