namespace Bastionfall.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a layer, a <see cref="Transform"/> and an ordered
/// list of components. Objects made with no scene (templates) are never active.
/// </summary>
public sealed class SceneObject : EngineObject, ISibling
{
    string m_Name;
    internal bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy;

    // Something caches what it made from this object's activity and children (see HierarchyChanges).
    internal bool m_HierarchyWatched;
    int m_Layer;
    internal Scene m_Scene;
    internal readonly List<Component> m_Components = new(4);

    // Its behaviours that take contact steps, kept in step with m_Components (see PhysicsWorld.Events).
    internal PhysicsWorld.ContactReceivers m_ContactReceivers;

    public Transform transform { get; }

    // A root keeps its place among the scene's roots where a child keeps its place among its siblings.
    ref int ISibling.siblingSlot => ref transform.m_SiblingSlot;

    /// <summary>Makes an active object at the root of the world's active scene.</summary>
    public SceneObject(string name = "Object") : this(name, World.current.scenes.activeScene, null)
    {
    }

    /// <summary>Makes an object under <paramref name="parent"/> (in its scene, or a template tree).</summary>
    public SceneObject(string name, Transform parent) : this(name, parent?.m_Object.m_Scene ?? World.current.scenes.activeScene, parent)
    {
    }

    SceneObject(string name, Scene scene, Transform parent)
    {
        m_Name = name;
        transform = new Transform { m_Object = this, m_Created = true };
        transform.m_Transform = transform;
        AddToList(transform);
        if (parent is not null)
        {
            m_Scene = parent.m_Object.m_Scene;
            transform.m_Parent = parent;
            parent.AddChild(transform);
        }
        else
        {
            m_Scene = scene;
            scene?.AddRoot(this);
        }
        m_ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>
    /// Makes the root of a template: an object tree that belongs to no scene, is never active and
    /// is never started. Copies of it take the active flags it was authored with.
    /// </summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null);

    public override string name
    {
        get => m_Name;
        set => m_Name = value;
    }

    public bool activeSelf => m_ActiveSelf;

    public bool activeInHierarchy => m_ActiveInHierarchy;

    public bool isTemplate => m_Scene is null;

    public Scene scene => m_Scene;

    public int layer
    {
        get => m_Layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31.");
            if (m_Layer == value)
                return;
            m_Layer = value;
            PhysicsWorld.LayerChanged(this);
        }
    }

    public int componentCount => m_Components.Count;

    public Component GetComponentAt(int index) => m_Components[index];

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value)
            return;
        var was = m_ActiveInHierarchy;
        m_ActiveSelf = value;
        RefreshActiveInHierarchy(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = m_Destroyed ? null : World.current.lifecycle.TakeReusable<T>();
        c ??= new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' cannot be added as a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type);
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (m_Destroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{m_Name}'.");
        if (c is Transform)
            throw new InvalidOperationException($"'{m_Name}' already has its transform; an object has exactly one.");
        c.m_Object = this;
        c.m_Transform = transform;
        AddToList(c);
        World.current.lifecycle.ComponentAdded(c);
    }

    internal void AttachCopied(Component c)
    {
        c.m_Object = this;
        c.m_Transform = transform;
        AddToList(c);
    }

    // Every change to the list goes through these two, so the receivers it caches stay exact.
    void AddToList(Component c)
    {
        m_Components.Add(c);
        if (c is Behaviour b)
            m_ContactReceivers.Added(b);
    }

    internal void RemoveFromList(Component c)
    {
        if (m_Components.Remove(c) && c is Behaviour b)
            m_ContactReceivers.Removed(b);
    }

    public T GetComponent<T>()
    {
        foreach (var c in m_Components)
        {
            if (c is T t && !c.m_Destroyed)
                return t;
        }
        return default;
    }

    public bool TryGetComponent<T>(out T component)
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
    {
        results.Clear();
        AppendComponents(results);
    }

    public T[] GetComponents<T>()
    {
        var list = new List<T>();
        AppendComponents(list);
        return list.ToArray();
    }

    void AppendComponents<T>(List<T> results)
    {
        foreach (var c in m_Components)
        {
            if (c is T t && !c.m_Destroyed)
                results.Add(t);
        }
    }

    /// <summary>First component of type T on this object or its descendants, depth first in order.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false)
    {
        if (!includeInactive && !m_ActiveInHierarchy && !isTemplate)
            return default;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in transform.m_Children)
        {
            var obj = child.m_Object;
            if (!includeInactive && !obj.m_ActiveSelf)
                continue;
            var found = obj.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return default;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
    {
        results.Clear();
        AppendInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        AppendInChildren(list, includeInactive);
        return list.ToArray();
    }

    void AppendInChildren<T>(List<T> results, bool includeInactive)
    {
        // The same test as GetComponentInChildren: an object under an inactive parent is inactive.
        if (!includeInactive && !m_ActiveInHierarchy && !isTemplate)
            return;
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive)
    {
        if (!includeInactive && !m_ActiveSelf)
            return;
        AppendComponents(results);
        foreach (var child in transform.m_Children)
            child.m_Object.CollectInChildren(results, includeInactive);
    }

    /// <summary>First component of type T on this object or its ancestors, nearest first.</summary>
    public T GetComponentInParent<T>(bool includeInactive = false)
    {
        for (var t = transform; t is not null; t = t.m_Parent)
        {
            var obj = t.m_Object;
            if (!includeInactive && !obj.m_ActiveInHierarchy && !isTemplate)
                continue;
            var found = obj.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return default;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false)
    {
        results.Clear();
        for (var t = transform; t is not null; t = t.m_Parent)
        {
            var obj = t.m_Object;
            if (!includeInactive && !obj.m_ActiveInHierarchy && !isTemplate)
                continue;
            obj.AppendComponents(results);
        }
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!m_ActiveSelf || m_Scene is null)
            return false;
        var p = transform.m_Parent;
        return p is null || p.m_Object.m_ActiveInHierarchy;
    }

    /// <summary>Re-derives the active-in-hierarchy flags below here and runs the steps a change calls for.</summary>
    internal void RefreshActiveInHierarchy(bool wasActive)
    {
        var now = ComputeActiveInHierarchy();
        if (now == wasActive)
        {
            // Children may still differ if this object moved between scenes; keep flags exact.
            if (m_ActiveInHierarchy != now)
                SetActiveFlagsRecursive(now);
            return;
        }
        var lifecycle = World.current.lifecycle;
        if (now)
        {
            SetActiveFlagsRecursive(true);
            lifecycle.TreeActivated(this);
        }
        else
        {
            lifecycle.TreeDeactivating(this);
            SetActiveFlagsRecursive(false);
        }
    }

    void SetActiveFlagsRecursive(bool parentActive)
    {
        var now = parentActive && m_ActiveSelf && m_Scene is not null;
        if (m_HierarchyWatched && now != m_ActiveInHierarchy)
            HierarchyChanges.Mark();
        m_ActiveInHierarchy = now;
        foreach (var child in transform.m_Children)
            child.m_Object.SetActiveFlagsRecursive(m_ActiveInHierarchy);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        m_Scene = scene;
        foreach (var child in transform.m_Children)
            child.m_Object.SetSceneRecursive(scene);
    }

    /// <summary>Finds the first live component of type T in every loaded scene, roots in order.</summary>
    public static T FindFirst<T>() where T : class
    {
        foreach (var scene in World.current.scenes.loadedScenes)
        {
            foreach (var root in scene.m_Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects in every loaded scene.</summary>
    public static void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var scene in World.current.scenes.loadedScenes)
        {
            foreach (var root in scene.m_Roots)
                root.AppendInChildren(results, false);
        }
    }
}
