namespace Core.Utilities;

/// <summary>
/// Items made by a factory and handed out last in, first out. The pool keeps every item it ever
/// made and never destroys one; returning an item it does not hold as out is an error.
/// </summary>
public class Pool<T>
{
    protected Func<T> m_Factory;
    protected readonly Action<T> m_Reset;
    protected readonly List<T> m_Available = new();
    protected readonly List<T> m_All = new();

    // PERF: membership by hash; a pool of thousands of enemies is returned to many times a frame.
    readonly HashSet<T> m_AllSet = new();
    readonly HashSet<T> m_AvailableSet = new();

    public Pool(Func<T> factory) : this(factory, null, 0)
    {
    }

    public Pool(Func<T> factory, int initialCapacity) : this(factory, null, initialCapacity)
    {
    }

    public Pool(Func<T> factory, Action<T> reset, int initialCapacity)
    {
        m_Factory = factory ?? throw new ArgumentNullException(nameof(factory));
        m_Reset = reset;
        if (initialCapacity >= 1)
            Grow(initialCapacity);
    }

    /// <summary>Every item the pool has made, out or waiting.</summary>
    public int count => m_All.Count;

    /// <summary>Items handed out and not yet returned.</summary>
    public int outCount => m_All.Count - m_Available.Count;

    public virtual T Get() => Get(m_Reset);

    /// <summary>Hands out the most recently returned (or made) item, making one when none is left.</summary>
    public virtual T Get(Action<T> resetOverride)
    {
        if (m_Available.Count == 0)
            Grow(1);
        if (m_Available.Count == 0)
            throw new InvalidOperationException("Failed to grow pool");
        var last = m_Available.Count - 1;
        var item = m_Available[last];
        m_Available.RemoveAt(last);
        m_AvailableSet.Remove(item);
        resetOverride?.Invoke(item);
        return item;
    }

    public virtual bool Contains(T item) => item is not null && m_AllSet.Contains(item);

    public virtual void Return(T item)
    {
        if (item is not null && m_AllSet.Contains(item) && !m_AvailableSet.Contains(item))
        {
            ReturnToPoolInternal(item);
            return;
        }
        throw new InvalidOperationException(
            "Trying to return an item to a pool that does not contain it: " + item + ", " + this);
    }

    public virtual void ReturnAll() => ReturnAll(null);

    /// <summary>Returns every item that is out, in the order they were made.</summary>
    public virtual void ReturnAll(Action<T> preReturn)
    {
        foreach (var item in m_All)
        {
            if (m_AvailableSet.Contains(item))
                continue;
            preReturn?.Invoke(item);
            ReturnToPoolInternal(item);
        }
    }

    public void Grow(int amount)
    {
        for (var i = 0; i < amount; i++)
            AddNewElement();
        // Room for every copy to come back: copies out while the pool grows would otherwise
        // grow these on their return, long after the pool itself stopped growing.
        m_Available.EnsureCapacity(m_All.Count);
        m_AvailableSet.EnsureCapacity(m_All.Count);
    }

    protected virtual void ReturnToPoolInternal(T item)
    {
        m_Available.Add(item);
        m_AvailableSet.Add(item);
    }

    protected virtual T AddNewElement()
    {
        var item = m_Factory();
        m_All.Add(item);
        m_Available.Add(item);
        if (item is not null)
        {
            m_AllSet.Add(item);
            m_AvailableSet.Add(item);
        }
        return item;
    }

    /// <summary>Stands in while a self-filling pool is being constructed.</summary>
    protected static T DummyFactory() => default;
}
