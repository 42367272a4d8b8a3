using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>
/// Marks a template as poolable. Callers take copies with <see cref="TryGetPoolable(SceneObject)"/>
/// and give them back with <see cref="TryPool"/>; both fall back to a plain copy and a plain
/// destroy when there is no pool manager or the template is not poolable.
/// </summary>
public class Poolable : Behaviour
{
    /// <summary>Copies made when the template's pool is created.</summary>
    public int initialPoolCapacity = 10;

    /// <summary>
    /// Copies one user of the template (a tower that fires it, an enemy that shows it) may have
    /// out at once. A level that knows its users grows the pool by this much per user before
    /// play (<see cref="PoolManager.ReserveForUsers"/>), so the pool is full when the field is.
    /// </summary>
    public float copiesPerUser;

    /// <summary>The pool this copy came from; absent on templates and on copies made without pooling.</summary>
    public Pool<Poolable> pool { get; set; }

    /// <summary>Puts this copy back under the pool manager and into its pool (which switches it off).</summary>
    public virtual void Repool()
    {
        transform.SetParent(PoolManager.instance.transform, false);
        pool.Return(this);
    }

    /// <summary>Returns a pooled copy to its pool; anything else is destroyed.</summary>
    public static void TryPool(SceneObject sceneObject)
    {
        if (sceneObject is null)
            return;
        var poolable = sceneObject.GetComponent<Poolable>();
        if (poolable is not null && poolable.pool is not null && PoolManager.instanceExists)
            poolable.Repool();
        else
            Destroy(sceneObject);
    }

    /// <summary>
    /// A copy of <paramref name="template"/>: from its pool when it is poolable and a pool manager
    /// exists (active, under the pool manager, at its old local placement), otherwise a fresh one.
    /// No template gives no copy.
    /// </summary>
    public static SceneObject TryGetPoolable(SceneObject template)
    {
        if (template is null)
            return null;
        var poolable = template.GetComponent<Poolable>();
        if (poolable is not null && PoolManager.instanceExists)
            return PoolManager.instance.GetPoolable(poolable).sceneObject;
        return Instantiate(template);
    }

    public static T TryGetPoolable<T>(SceneObject template) where T : class
    {
        var copy = TryGetPoolable(template);
        return copy?.GetComponent<T>();
    }
}
