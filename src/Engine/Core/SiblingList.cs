namespace Bastionfall.Engine;

/// <summary>Something kept in a <see cref="SiblingList{T}"/>: it remembers its slot there.</summary>
internal interface ISibling
{
    ref int siblingSlot { get; }
}

/// <summary>
/// Siblings in order: a transform's children, a scene's roots. Adding appends; removing the last
/// pops it; removing any other leaves a hole, found at once from the item's own slot, and the
/// holes are closed up, in order, before anyone reads the list or once they are half of it.
/// </summary>
/// <remarks>
/// PERF: pooled copies and detached effects come and go by the thousand under one parent or at
/// the root of one scene; a plain list would search for and shift the rest at every removal.
/// </remarks>
internal sealed class SiblingList<T> where T : class, ISibling
{
    readonly List<T> m_Slots = new();
    int m_Holes;

    public int count => m_Slots.Count - m_Holes;

    /// <summary>The siblings in order, with no holes. Changing them goes through this class.</summary>
    public List<T> items
    {
        get
        {
            if (m_Holes > 0)
                CloseHoles();
            return m_Slots;
        }
    }

    public void Add(T item)
    {
        // A full list closes its holes rather than grow (a pool's copies come back into the room
        // they left), unless they are too few to be worth the pass.
        if (m_Holes > 0 && m_Slots.Count == m_Slots.Capacity && m_Holes * 8 >= m_Slots.Count)
            CloseHoles();
        item.siblingSlot = m_Slots.Count;
        m_Slots.Add(item);
    }

    public bool Remove(T item)
    {
        var i = SlotOf(item);
        if (i < 0)
            return false;
        var last = m_Slots.Count - 1;
        if (i == last)
        {
            m_Slots.RemoveAt(last);
            // Holes left at the end go with it.
            while (m_Holes > 0 && m_Slots[^1] is null)
            {
                m_Slots.RemoveAt(m_Slots.Count - 1);
                m_Holes--;
            }
            return true;
        }
        m_Slots[i] = null;
        m_Holes++;
        if (m_Holes * 2 > m_Slots.Count)
            CloseHoles();
        return true;
    }

    /// <summary>The item's place among the siblings, or -1.</summary>
    public int IndexOf(T item)
    {
        if (m_Holes > 0)
            CloseHoles();
        return SlotOf(item);
    }

    /// <summary>Moves the item to <paramref name="index"/> (clamped), the others keeping their order.</summary>
    public void Move(T item, int index)
    {
        var slots = items;
        var from = SlotOf(item);
        if (from < 0)
            return;
        slots.RemoveAt(from);
        var to = Math.Clamp(index, 0, slots.Count);
        slots.Insert(to, item);
        // Everyone between the two places moved by one.
        for (var i = Math.Min(from, to); i <= Math.Max(from, to) && i < slots.Count; i++)
            slots[i].siblingSlot = i;
    }

    void CloseHoles()
    {
        var slots = m_Slots;
        var n = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            var item = slots[i];
            if (item is null)
                continue;
            item.siblingSlot = n;
            slots[n++] = item;
        }
        slots.RemoveRange(n, slots.Count - n);
        m_Holes = 0;
    }

    // Every change above keeps a member's slot exact, so the search is only for what is not here
    // (a root asked to leave twice).
    int SlotOf(T item)
    {
        var slot = item.siblingSlot;
        if ((uint)slot < (uint)m_Slots.Count && ReferenceEquals(m_Slots[slot], item))
            return slot;
        var i = m_Slots.IndexOf(item);
        if (i >= 0)
            item.siblingSlot = i;
        return i;
    }
}
