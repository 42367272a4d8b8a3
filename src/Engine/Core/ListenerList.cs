namespace Bastionfall.Engine;

/// <summary>
/// The listeners of one event in a list that is kept and reused, for events that are subscribed
/// and dropped all the time (an enemy entering and leaving tower ranges). A C# event makes a new
/// invocation list on every <c>+=</c> and <c>-=</c>; this allocates nothing once it has grown.
/// Put it behind the usual syntax with <c>event Action&lt;T&gt; name { add => list.Add(value);
/// remove => list.Remove(value); }</c> and raise it with <c>list.Invoke(…)</c>.
/// <para>
/// It behaves as a C# event does. Listeners run synchronously in subscription order, and a raise
/// with none does nothing. A raise calls exactly the listeners there were when it began: one
/// added during it waits for the next raise, one removed during it is still called if its turn
/// has not come. A listener may raise the event again; that raise calls the listeners there are
/// at that moment. <see cref="Remove"/> takes away the last subscription equal to the one given
/// (a combined delegate: the last run of its parts in a row). A listener that throws ends the
/// raise and the exception reaches the raiser.
/// </para>
/// </summary>
public sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    struct Entry
    {
        public TDelegate listener;

        /// <summary>When it was removed during a raise (<see cref="k_Live"/> while subscribed).</summary>
        public int removedAt;
    }

    const int k_Live = int.MaxValue;

    Entry[] m_Entries = Array.Empty<Entry>();
    readonly int m_FirstCapacity;

    // Entries in the array: while a raise runs, removed ones stay in place (marked) so that the
    // running raises keep their places; they are dropped when the last raise ends.
    int m_Count;
    int m_Marked;
    int m_Raising;

    // Counts removals during raises; a raise calls the entries removed after it began.
    int m_Stamp;

    /// <summary>A list that makes room for four on its first subscription.</summary>
    public ListenerList() => m_FirstCapacity = 4;

    /// <summary>
    /// A list with room for <paramref name="capacity"/> made now: the number an event usually holds
    /// at once. A pooled object made up front then allocates nothing on its first contacts either.
    /// </summary>
    public ListenerList(int capacity)
    {
        m_FirstCapacity = Math.Max(1, capacity);
        m_Entries = new Entry[m_FirstCapacity];
    }

    /// <summary>Subscriptions now.</summary>
    public int count => m_Count - m_Marked;

    public void Add(TDelegate listener)
    {
        if (listener is null)
            return;
        if (listener.HasSingleTarget)
        {
            Append(listener);
            return;
        }
        foreach (var part in Delegate.EnumerateInvocationList(listener))
            Append(part);
    }

    public void Remove(TDelegate listener)
    {
        if (listener is null)
            return;
        if (!listener.HasSingleTarget)
        {
            RemoveRun(listener);
            return;
        }
        for (var i = m_Count - 1; i >= 0; i--)
        {
            ref var e = ref m_Entries[i];
            if (e.removedAt == k_Live && (ReferenceEquals(e.listener, listener) || e.listener.Equals(listener)))
            {
                RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Drops every subscription (as assigning null to a C# event does).</summary>
    public void Clear()
    {
        if (m_Raising == 0)
        {
            Array.Clear(m_Entries, 0, m_Count);
            m_Count = 0;
            return;
        }
        var stamp = ++m_Stamp;
        for (var i = 0; i < m_Count; i++)
        {
            ref var e = ref m_Entries[i];
            if (e.removedAt != k_Live)
                continue;
            e.removedAt = stamp;
            m_Marked++;
        }
    }

    /// <summary>
    /// Starts a raise: the number of entries it walks, and in <paramref name="since"/> the stamp
    /// that tells which of them it calls; −1 when there is nobody to call (and nothing to end).
    /// </summary>
    internal int BeginRaise(out int since)
    {
        since = m_Stamp;
        if (m_Count == m_Marked)
            return -1;
        m_Raising++;
        return m_Count;
    }

    /// <summary>The listener at <paramref name="index"/> if the raise begun at <paramref name="since"/> calls it, else null.</summary>
    internal TDelegate ListenerAt(int index, int since)
    {
        // Read from the field each time: a listener may have grown the array.
        var e = m_Entries[index];
        return e.removedAt > since ? e.listener : null;
    }

    internal void EndRaise()
    {
        if (--m_Raising == 0 && m_Marked > 0)
            DropMarked();
    }

    void Append(TDelegate listener)
    {
        if (m_Count == m_Entries.Length)
            Array.Resize(ref m_Entries, Math.Max(m_FirstCapacity, m_Count * 2));
        m_Entries[m_Count++] = new Entry { listener = listener, removedAt = k_Live };
    }

    void RemoveAt(int index)
    {
        if (m_Raising > 0)
        {
            m_Entries[index].removedAt = ++m_Stamp;
            m_Marked++;
            return;
        }
        m_Count--;
        Array.Copy(m_Entries, index + 1, m_Entries, index, m_Count - index);
        m_Entries[m_Count] = default;
    }

    void DropMarked()
    {
        var w = 0;
        for (var r = 0; r < m_Count; r++)
        {
            if (m_Entries[r].removedAt != k_Live)
                continue;
            m_Entries[w++] = m_Entries[r];
        }
        Array.Clear(m_Entries, w, m_Count - w);
        m_Count = w;
        m_Marked = 0;
        m_Stamp = 0;
    }

    /// <summary>A combined delegate given to remove: its parts go where they stand together, the last such place.</summary>
    void RemoveRun(TDelegate combined)
    {
        // Rare (nobody in the game removes a combined delegate), so the copies made here do not matter.
        var parts = combined.GetInvocationList();
        var live = new List<int>(count);
        for (var i = 0; i < m_Count; i++)
        {
            if (m_Entries[i].removedAt == k_Live)
                live.Add(i);
        }
        for (var start = live.Count - parts.Length; start >= 0; start--)
        {
            var match = true;
            for (var k = 0; k < parts.Length && match; k++)
                match = m_Entries[live[start + k]].listener.Equals(parts[k]);
            if (!match)
                continue;
            // Last first, so the places still to go stay where they are.
            for (var k = parts.Length - 1; k >= 0; k--)
                RemoveAt(live[start + k]);
            return;
        }
    }
}

/// <summary>Raising a <see cref="ListenerList{TDelegate}"/> of the common action shapes.</summary>
public static class ListenerListExtensions
{
    public static void Invoke(this ListenerList<Action> listeners)
    {
        var n = listeners.BeginRaise(out var since);
        if (n < 0)
            return;
        try
        {
            for (var i = 0; i < n; i++)
                listeners.ListenerAt(i, since)?.Invoke();
        }
        finally
        {
            listeners.EndRaise();
        }
    }

    public static void Invoke<T>(this ListenerList<Action<T>> listeners, T value)
    {
        var n = listeners.BeginRaise(out var since);
        if (n < 0)
            return;
        try
        {
            for (var i = 0; i < n; i++)
                listeners.ListenerAt(i, since)?.Invoke(value);
        }
        finally
        {
            listeners.EndRaise();
        }
    }

    public static void Invoke<T1, T2>(this ListenerList<Action<T1, T2>> listeners, T1 first, T2 second)
    {
        var n = listeners.BeginRaise(out var since);
        if (n < 0)
            return;
        try
        {
            for (var i = 0; i < n; i++)
                listeners.ListenerAt(i, since)?.Invoke(first, second);
        }
        finally
        {
            listeners.EndRaise();
        }
    }
}
