using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>
/// A component of which one per type is registered at a time. The first one created wins; a later
/// duplicate removes its whole scene object. Subclasses that override a step call the base first.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // One slot per T in each world, so a disposed world's instance never reaches the next one.
    static readonly WorldLocal<T> s_Instance = new();

    /// <summary>The current world's registered component, or null. One slot per T.</summary>
    public static T instance
    {
        get => s_Instance.value;
        private set => s_Instance.value = value;
    }

    /// <summary>True when the registered component is set and not destroyed.</summary>
    public static bool instanceExists => EngineObject.IsAlive(instance);

    /// <summary>True when this component is the registered one (a rejected duplicate is not).</summary>
    protected bool isRegisteredInstance => ReferenceEquals(instance, this);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (instanceExists)
        {
            Destroy(sceneObject);
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
