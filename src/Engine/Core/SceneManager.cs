namespace Bastionfall.Engine;

/// <summary>
/// Scenes registered by name in build order, the active scene, objects kept across loads and
/// loads that happen at the end of the frame (or over a few frames in the background).
/// </summary>
public sealed class SceneManager
{
    readonly World m_World;
    readonly List<SceneDefinition> m_Registered = new();
    readonly Scene m_Persistent = new("KeptAcrossLoads", -1);
    readonly List<Scene> m_Loaded = new();
    SceneDefinition m_Pending;

    // Background loads run one after another in the order asked for, so none is left never done.
    readonly Queue<SceneLoadOperation> m_Operations = new();

    internal SceneManager(World world)
    {
        m_World = world;
        activeScene = new Scene("Untitled", -1);
        RebuildLoaded();
    }

    public Scene activeScene { get; private set; }

    /// <summary>
    /// The scene built instead when building another one throws (the menu), so a fault in one
    /// level never ends the game; null: the fault goes to the caller.
    /// </summary>
    public string safeScene { get; set; }

    public string activeSceneName => activeScene.name;

    public IReadOnlyList<SceneDefinition> registered => m_Registered;

    /// <summary>The active scene, then the scene that holds objects kept across loads.</summary>
    public IReadOnlyList<Scene> loadedScenes => m_Loaded;

    public int sceneCount => m_Registered.Count;

    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0)
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        m_Registered.Add(new SceneDefinition(name, build));
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < m_Registered.Count; i++)
        {
            if (m_Registered[i].name == name)
                return i;
        }
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public void LoadScene(string name) => m_Pending = Find(name);

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => m_Pending = Find(buildIndex);

    /// <summary>Starts a background load; the scene replaces the active one once its progress is full.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => StartAsync(Find(name));

    public SceneLoadOperation LoadSceneAsync(int buildIndex) => StartAsync(Find(buildIndex));

    SceneLoadOperation StartAsync(SceneDefinition def)
    {
        var op = new SceneLoadOperation(def);
        m_Operations.Enqueue(op);
        return op;
    }

    SceneDefinition Find(string name)
    {
        var i = IndexOf(name);
        if (i < 0)
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        return m_Registered[i];
    }

    SceneDefinition Find(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= m_Registered.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        return m_Registered[buildIndex];
    }

    internal void MakePersistent(SceneObject root)
    {
        if (root.m_Scene == m_Persistent || root.isTemplate)
            return;
        root.m_Scene.RemoveRoot(root);
        root.SetSceneRecursive(m_Persistent);
        m_Persistent.AddRoot(root);
    }

    /// <summary>Called at the end of every frame: advances a background load and performs a pending one.</summary>
    internal void EndOfFrame()
    {
        if (m_Operations.Count > 0)
        {
            var op = m_Operations.Peek();
            op.Advance();
            if (op.readyToBuild)
            {
                m_Operations.Dequeue();
                Build(op.definition);
                op.Complete();
            }
        }
        if (m_Pending is not null)
        {
            var def = m_Pending;
            m_Pending = null;
            Build(def);
        }
    }

    /// <summary>Replaces the active scene now. Hosts and tests use it for the first scene.</summary>
    public Scene LoadNow(string name) => Build(Find(name));

    public Scene LoadNow(int buildIndex) => Build(Find(buildIndex));

    Scene Build(SceneDefinition def)
    {
        if (safeScene is null || def.name == safeScene || !Exists(safeScene))
            return BuildNow(def);
        try
        {
            return BuildNow(def);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"The scene \"{Json.TextExcerpt.Of(def.name)}\" could not be built; going back to \"{safeScene}\".");
            // Building the safe scene unloads whatever the failed build left behind.
            return BuildNow(Find(safeScene));
        }
    }

    Scene BuildNow(SceneDefinition def)
    {
        UnloadActive();
        var scene = new Scene(def.name, m_Registered.IndexOf(def));
        activeScene = scene;
        RebuildLoaded();
        var lifecycle = m_World.lifecycle;
        lifecycle.buildDepth++;
        try
        {
            def.build(scene);
        }
        finally
        {
            lifecycle.buildDepth--;
        }
        lifecycle.FinishBuild(scene, m_Persistent);
        m_World.OnSceneLoaded(scene);
        return scene;
    }

    /// <summary>Makes an empty active scene (tests and tools that build objects by hand).</summary>
    public Scene NewEmptyScene(string name = "Untitled")
    {
        UnloadActive();
        activeScene = new Scene(name, IndexOf(name));
        RebuildLoaded();
        return activeScene;
    }

    void UnloadActive()
    {
        var old = activeScene;
        old.isLoaded = false;
        DestroyRoots(old);
        m_World.OnSceneUnloaded(old);
    }

    /// <summary>The world is going away: the active scene and everything kept across loads go with it.</summary>
    internal void UnloadAll()
    {
        m_Pending = null;
        m_Operations.Clear();
        UnloadActive();
        DestroyRoots(m_Persistent);
    }

    void DestroyRoots(Scene scene)
    {
        // Destroy from the last root so that earlier roots outlive later ones, as in build order.
        // Objects that destruction steps make meanwhile are roots of this scene too and go as well.
        while (scene.m_Roots.Count > 0)
        {
            var root = scene.m_Roots[^1];
            m_World.lifecycle.DestroyObject(root);
            scene.RemoveRoot(root);
        }
    }

    void RebuildLoaded()
    {
        m_Loaded.Clear();
        m_Loaded.Add(activeScene);
        m_Loaded.Add(m_Persistent);
    }
}

/// <summary>A background scene load: progress from 0 to 1 over a few frames, then done.</summary>
public sealed class SceneLoadOperation : IWait
{
    const int k_PreparationFrames = 4;
    int m_Frames;

    internal SceneLoadOperation(SceneDefinition definition) => this.definition = definition;

    internal SceneDefinition definition { get; }

    /// <summary>0 to 0.9 while preparing, 1 once the scene is built.</summary>
    public float progress { get; private set; }

    public bool isDone { get; private set; }

    public string sceneName => definition.name;

    internal bool readyToBuild => m_Frames >= k_PreparationFrames;

    internal void Advance()
    {
        m_Frames++;
        progress = FloatMath.Min(0.9f, 0.9f * m_Frames / k_PreparationFrames);
    }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    public event Action<SceneLoadOperation> completed;

    bool IWait.keepWaiting => !isDone;
}
