namespace Bastionfall.Engine.UI;

/// <summary>
/// Live components kept in hierarchy order (scenes, then roots, then depth first), for things
/// drawn on top of one another such as labels: removing one never moves another, and the order is
/// brought up to date (re-parenting, sibling moves) each time <see cref="items"/> is read.
/// </summary>
public sealed class HierarchyList<T> where T : Component
{
    readonly List<T> m_Items = new(16);

    public int count => m_Items.Count;

    public T this[int index] => m_Items[index];

    /// <summary>The items in hierarchy order.</summary>
    public ReadOnlySpan<T> items
    {
        get
        {
            // Insertion sort: a handful of items, nearly always in order already, and no allocation.
            for (var i = 1; i < m_Items.Count; i++)
            {
                var x = m_Items[i];
                var j = i - 1;
                while (j >= 0 && Compare(x.transform, m_Items[j].transform) < 0)
                {
                    m_Items[j + 1] = m_Items[j];
                    j--;
                }
                m_Items[j + 1] = x;
            }
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Items);
        }
    }

    public void Add(T item)
    {
        if (!m_Items.Contains(item))
            m_Items.Add(item);
    }

    public void Remove(T item) => m_Items.Remove(item);

    public void Clear() => m_Items.Clear();

    /// <summary>Negative when <paramref name="a"/> comes first in hierarchy order.</summary>
    internal static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        var da = Depth(a);
        var db = Depth(b);
        // A parent comes before its children.
        while (da > db)
        {
            a = a.parent;
            da--;
            if (ReferenceEquals(a, b))
                return 1;
        }
        while (db > da)
        {
            b = b.parent;
            db--;
            if (ReferenceEquals(a, b))
                return -1;
        }
        while (!ReferenceEquals(a.parent, b.parent))
        {
            a = a.parent;
            b = b.parent;
        }
        if (a.parent is null && !ReferenceEquals(a.sceneObject.scene, b.sceneObject.scene))
            return string.CompareOrdinal(a.sceneObject.scene?.name, b.sceneObject.scene?.name);
        return a.GetSiblingIndex().CompareTo(b.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent)
            d++;
        return d;
    }
}
