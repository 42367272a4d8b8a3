using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>A component pool that fills itself by copying a template component.</summary>
public class AutoComponentPrefabPool<T> : ComponentPool<T> where T : Component
{
    protected readonly T m_Prefab;
    protected readonly Action<T> m_Initialize;

    public AutoComponentPrefabPool(T prefab) : this(prefab, null, null, 0)
    {
    }

    public AutoComponentPrefabPool(T prefab, Action<T> initialize) : this(prefab, initialize, null, 0)
    {
    }

    public AutoComponentPrefabPool(T prefab, Action<T> initialize, Action<T> reset) : this(prefab, initialize, reset, 0)
    {
    }

    public AutoComponentPrefabPool(T prefab, int initialCapacity) : this(prefab, null, null, initialCapacity)
    {
    }

    public AutoComponentPrefabPool(T prefab, Action<T> initialize, Action<T> reset, int initialCapacity)
        : base(DummyFactory, reset, 0)
    {
        // The real factory needs the template, which the base constructor cannot see yet; so the
        // first copies are made here rather than by the base.
        m_Prefab = prefab;
        m_Initialize = initialize;
        m_Factory = PrefabFactory;
        if (initialCapacity >= 1)
            Grow(initialCapacity);
    }

    protected T PrefabFactory()
    {
        var copy = EngineObject.Instantiate(m_Prefab);
        m_Initialize?.Invoke(copy);
        return copy;
    }
}
