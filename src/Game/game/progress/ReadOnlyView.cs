using System.Collections;

namespace Core.Game;

/// <summary>A collection that can be read and never changed; every change says the level list is read only.</summary>
sealed class ReadOnlyView<T> : ICollection<T>
{
    readonly ICollection<T> m_Inner;

    public ReadOnlyView(ICollection<T> inner) => m_Inner = inner;

    public int Count => m_Inner.Count;
    public bool IsReadOnly => true;
    public bool Contains(T item) => m_Inner.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => m_Inner.CopyTo(array, arrayIndex);
    public IEnumerator<T> GetEnumerator() => m_Inner.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(T item) => throw LevelList.ReadOnly();
    public void Clear() => throw LevelList.ReadOnly();
    public bool Remove(T item) => throw LevelList.ReadOnly();
}
