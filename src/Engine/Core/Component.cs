namespace Bastionfall.Engine;

/// <summary>
/// A part of a scene object. Plain components (such as <see cref="Transform"/>) have no steps;
/// <see cref="Behaviour"/> adds the enabled flag and the lifecycle.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject m_Object;
    internal bool m_Created;

    // PERF: behaviours reach their transform every step; one load instead of two.
    internal Transform m_Transform;

    /// <summary>The scene object this component is part of.</summary>
    public SceneObject sceneObject => m_Object;

    public Transform transform => m_Transform;

    public override string name
    {
        get => m_Object?.name ?? GetType().Name;
        set => m_Object.name = value;
    }

    public int layer => m_Object.layer;

    public T GetComponent<T>() => m_Object.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) => m_Object.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) => m_Object.GetComponents(results);

    public T GetComponentInChildren<T>(bool includeInactive = false) =>
        m_Object.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) =>
        m_Object.GetComponentsInChildren(results, includeInactive);

    public T GetComponentInParent<T>(bool includeInactive = false) =>
        m_Object.GetComponentInParent<T>(includeInactive);

    /// <summary>Engine-side creation hook, run before the behaviour's own creation step.</summary>
    internal virtual void EngineCreated()
    {
    }

    /// <summary>Engine-side destruction hook, run after the behaviour's own destruction step.</summary>
    internal virtual void EngineDestroyed()
    {
    }
}
