namespace Bastionfall.Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> m_Roots = new();

    public string name { get; }

    /// <summary>Position in the build order, or -1 for scenes that are not registered.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public int rootCount => m_Roots.Count;

    public IReadOnlyList<SceneObject> roots => m_Roots;

    // PERF: callers only add objects that are not roots yet, so no search; removal looks from the
    // end, where unloading and most destruction take roots from.
    internal void AddRoot(SceneObject obj) => m_Roots.Add(obj);

    internal void RemoveRoot(SceneObject obj)
    {
        var i = m_Roots.LastIndexOf(obj);
        if (i >= 0)
            m_Roots.RemoveAt(i);
    }

    public override string ToString() => name;
}

/// <summary>How a registered scene is built: its name and the builder that makes its objects.</summary>
public sealed class SceneDefinition
{
    public string name { get; }
    public Action<Scene> build { get; }

    public SceneDefinition(string name, Action<Scene> build)
    {
        this.name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }
}
