/*
 * Switches a component's scene object off when the base pool makes or takes back an item, and on
 * when it hands one out.
 */
using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>A pool of components whose scene objects are switched off while they sit in the pool.</summary>
public class ComponentPool<T> : Pool<T> where T : Component
{
    public ComponentPool(Func<T> factory) : base(factory)
    {
    }

    public ComponentPool(Func<T> factory, int initialCapacity) : base(factory, initialCapacity)
    {
    }

    public ComponentPool(Func<T> factory, Action<T> reset, int initialCapacity) : base(factory, reset, initialCapacity)
    {
    }

    public override T Get(Action<T> resetOverride)
    {
        var item = base.Get(resetOverride);
        // The reset has already run in the base call, while the object was still off.
        item.sceneObject.SetActive(true);
        return item;
    }

    protected override void ReturnToPoolInternal(T item)
    {
        item.sceneObject.SetActive(false);
        base.ReturnToPoolInternal(item);
    }

    /// <summary>
    /// Runs inside the base constructor when the initial capacity is 1 or more.
    /// </summary>
    protected override T AddNewElement()
    {
        var item = base.AddNewElement();
        item.sceneObject.SetActive(false);
        return item;
    }
}
