using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>
/// The scene's pools, one per poolable template. Copies wait, switched off, under this object's
/// transform. The listed templates get their pools filled at start; others on first request.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    public List<Poolable> poolables = new();

    // Made with the component rather than at start: a copy may be asked for by another
    // component's creation step in the frame the scene is built, before any start step runs.
    readonly Dictionary<Poolable, AutoComponentPrefabPool<Poolable>> m_Pools = new();

    protected override void OnStart()
    {
        base.OnStart();
        var listed = new HashSet<Poolable>();
        foreach (var template in poolables)
        {
            if (template is null)
                continue;
            if (!listed.Add(template))
                throw new ArgumentException($"The template '{template.name}' is listed twice in the pool manager's poolables.");
            // A pool asked for before start already holds its first copies.
            if (!m_Pools.ContainsKey(template))
                m_Pools.Add(template, MakePool(template));
        }
    }

    /// <summary>A copy of the template from its pool, switched on.</summary>
    public Poolable GetPoolable(Poolable template)
    {
        if (!m_Pools.TryGetValue(template, out var pool))
        {
            pool = MakePool(template);
            m_Pools.Add(template, pool);
        }
        var item = pool.Get();
        item.pool = pool;
        return item;
    }

    public void ReturnPoolable(Poolable poolable) => poolable.pool.Return(poolable);

    /// <summary>
    /// Makes copies of <paramref name="template"/> until its pool holds at least
    /// <paramref name="copies"/>: a level grows the pools its crowd and towers will need while it
    /// warms up, so a busy moment later on finds them full. A pool never shrinks.
    /// </summary>
    public void Reserve(Poolable template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!m_Pools.TryGetValue(template, out var pool))
        {
            pool = MakePool(template);
            m_Pools.Add(template, pool);
        }
        if (pool.count < copies)
            pool.Grow(copies - pool.count);
    }

    /// <summary>Room for <paramref name="users"/> users of the template on top of its first copies.</summary>
    public void ReserveForUsers(Poolable template, int users)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(users);
        Reserve(template, template.initialPoolCapacity + (int)Math.Ceiling(users * (double)template.copiesPerUser));
    }

    /// <summary>Copies made so far for <paramref name="template"/>; 0 before its pool exists.</summary>
    public int PoolCount(Poolable template) => m_Pools.TryGetValue(template, out var pool) ? pool.count : 0;

    AutoComponentPrefabPool<Poolable> MakePool(Poolable template) =>
        new(template, Initialize, null, template.initialPoolCapacity);

    /// <summary>New copies wait under the pool manager with their template's local placement.</summary>
    protected void Initialize(Poolable poolable) => poolable.transform.SetParent(transform, false);
}
