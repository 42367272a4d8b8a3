namespace Bastionfall.Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly SiblingList<SceneObject> m_RootList = new();

    /// <summary>The roots in order.</summary>
    internal List<SceneObject> m_Roots => m_RootList.items;

    public string name { get; }

    /// <summary>Position in the build order, or -1 for scenes that are not registered.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public int rootCount => m_RootList.count;

    public IReadOnlyList<SceneObject> roots => m_Roots;

    internal void AddRoot(SceneObject obj) => m_RootList.Add(obj);

    internal void RemoveRoot(SceneObject obj) => m_RootList.Remove(obj);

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
