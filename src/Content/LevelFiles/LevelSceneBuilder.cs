using System.Numerics;
using Bastionfall.Content.Sounds;
using Bastionfall.Content.Templates;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;
using TowerDefense.Economy;
using TowerDefense.Level;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// Builds a level's scene from a checked level file and the templates in Content: the ground and
/// its navigation grid, the path nodes with their volumes, areas, selectors and home bases, the
/// agent types, the pools, the level manager with its waves, the camera and the sun.
/// Every root is made inactive and switched on only once the whole level exists, so creation
/// steps see the finished level (a random selector sums its final weights) whether or not the
/// build runs inside a scene load. A build that fails leaves nothing behind: its objects are
/// destroyed at once and its navigation grid is dropped.
/// </summary>
public sealed partial class LevelSceneBuilder
{
    /// <summary>Agents' centres keep this far from the edge of the walkable ground (the widest agent's radius, about).</summary>
    public const float k_AgentClearance = 0.5f;

    readonly LevelFile m_File;
    readonly Func<string, SceneObject> m_Templates;
    readonly BuiltLevel m_Built;
    readonly World m_World;
    readonly Dictionary<string, SimpleAlignment> m_Alignments = new();

    SceneObject m_PoolsRoot;
    SceneObject m_LevelRoot;
    SceneObject m_NodesRoot;
    SceneObject m_LookRoot;
    LevelClearance m_Clearance;
    (Vector3 position, Quaternion rotation)?[] m_UpgradeSlots;

    LevelSceneBuilder(LevelFile file, Func<string, SceneObject> templates)
    {
        m_File = file;
        m_Templates = templates;
        m_World = World.current;
        m_Built = new BuiltLevel(file);
    }

    /// <summary>
    /// Builds <paramref name="level"/> into the current world's active scene. The file is checked
    /// again first (a <see cref="LevelFileException"/> builds nothing). <paramref name="agentTemplates"/>
    /// makes an agent template by name; the default is <see cref="AgentTemplates.Create"/>.
    /// </summary>
    public static BuiltLevel Build(LevelFile level, Func<string, SceneObject> agentTemplates = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        LevelFileValidator.Validate(level);
        var world = World.current;
        var scene = world.scenes.activeScene;
        var firstRoot = scene.rootCount;
        var builder = new LevelSceneBuilder(level, agentTemplates ?? AgentTemplates.Create);
        try
        {
            builder.Run();
            return builder.m_Built;
        }
        catch
        {
            builder.Undo(scene, firstRoot);
            throw;
        }
    }

    void Undo(Scene scene, int firstRoot)
    {
        for (var i = scene.rootCount - 1; i >= firstRoot; i--)
        {
            var root = scene.roots[i];
            root.SetActive(false);
            EngineObject.Destroy(root);
        }
        m_World.FlushDestroyed();
        if (m_Built.grid is not null)
            NavigationWorld.Of(m_World).Clear();
    }

    void Run()
    {
        ContentLayers.Apply(m_World);
        MakeAlignments();

        // Pools first: they exist before anything that may ask them for a copy.
        m_PoolsRoot = Root("Pools");
        m_LevelRoot = Root("Level");
        m_NodesRoot = Root("Nodes");
        m_LookRoot = Root("Ground");

        // The upgrades' places come first, so the scenery keeps off them whether they are bought or not.
        m_Clearance = new LevelClearance(m_File);
        SceneryLayout.ReserveAuthored(m_File, m_Clearance);
        m_UpgradeSlots = UpgradeSlots(m_File, m_Clearance);

        MakeGround();
        MakeNodes();
        MakeAgentTypes();
        MakePools();
        MakeLevel();
        MakeTowers();
        MakeScenery();
        MakeCamera();
        MakeSun();
        LevelSounds.AddTo(m_LevelRoot.transform);

        foreach (var root in m_Built.roots)
            root.SetActive(true);
    }

    SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        m_Built.roots.Add(root);
        return root;
    }

    void MakeAlignments()
    {
        foreach (var a in m_File.alignments)
            m_Alignments[a.id] = new SimpleAlignment { name = a.id };
        foreach (var a in m_File.alignments)
        {
            foreach (var opponent in a.opponents)
                m_Alignments[a.id].opponents.Add(m_Alignments[opponent]);
        }
    }

    SerializableIAlignmentProvider Alignment(string id) =>
        id is null ? null : new SerializableIAlignmentProvider { objectReference = m_Alignments[id] };

    void MakeGround()
    {
        var ground = m_File.ground;
        var description = new NavGridDescription { cellSize = ground.cellSize, agentRadius = k_AgentClearance };
        foreach (var r in ground.rectangles)
        {
            var min = new Vector2(r.x, r.z);
            var max = new Vector2(r.xMax, r.zMax);
            description.AddRectangle(min, max, ground.height);
            GroundLook.AddRectangle(m_LookRoot.transform, min, max, ground.height, r.color ?? ground.color);
        }
        foreach (var p in ground.polygons)
        {
            description.AddPolygon(p.points, ground.height);
            GroundLook.AddPolygon(m_LookRoot.transform, p.points, ground.height, p.color ?? ground.color);
        }
        m_Built.grid = NavigationWorld.Of(m_World).Build(description);
    }

    void MakePools()
    {
        var manager = m_PoolsRoot.AddComponent<PoolManager>();
        foreach (var entry in m_File.poolManager.poolables)
        {
            var poolable = m_Built.agentTypes[entry.agentType].agentPrefab.GetComponent<Poolable>();
            poolable.initialPoolCapacity = entry.initialPoolCapacity;
            manager.poolables.Add(poolable);
        }
        m_Built.poolManager = manager;
    }

    void MakeLevel()
    {
        var obj = m_LevelRoot;
        // The level manager comes before the wave manager, so it hears even a wave list that ends at once.
        var manager = obj.AddComponent<LevelManager>();
        manager.startingCurrency = m_File.startingCurrency;
        manager.alwaysGainCurrency = m_File.alwaysGainCurrency;
        manager.currencyGainer = new CurrencyGainer
        {
            constantCurrencyAddition = m_File.currencyGainer.constantCurrencyAddition,
            constantCurrencyGainRate = m_File.currencyGainer.constantCurrencyGainRate,
        };
        manager.homeBases = m_Built.homeBases.ToArray();
        m_Built.levelManager = manager;

        var waves = obj.AddComponent<WaveManager>();
        waves.startWavesOnAwake = m_File.startWavesOnAwake;
        for (var i = 0; i < m_File.waves.Count; i++)
            waves.waves.Add(MakeWave(i, m_File.waves[i]));
        m_Built.waveManager = waves;

        if (m_File.intro is not null)
        {
            var intro = obj.AddComponent<TimedLevelIntro>();
            intro.time = m_File.intro.time;
            manager.intro = intro;
        }
        obj.AddComponent<LevelRunReport>();
        obj.AddComponent<LevelAutostart>();
    }

    Wave MakeWave(int index, WaveData data)
    {
        var obj = new SceneObject($"Wave {index + 1}", m_LevelRoot.transform);
        Wave wave;
        if (data.type == WaveType.Timed)
        {
            var timed = obj.AddComponent<TimedWave>();
            timed.timeToNextWave = data.timeToNextWave;
            wave = timed;
        }
        else
        {
            wave = obj.AddComponent<Wave>();
        }
        foreach (var s in data.spawnInstructions)
        {
            wave.spawnInstructions.Add(new SpawnInstruction
            {
                agentConfiguration = m_Built.agentTypes[s.agentType],
                delayToSpawn = s.delayToSpawn,
                startingNode = m_Built.nodes[s.startingNode],
            });
        }
        return wave;
    }

    void MakeCamera()
    {
        var data = m_File.camera;
        var obj = Root("Camera");
        obj.transform.position = data.position;
        obj.transform.LookAt(data.lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = data.fieldOfView;
        camera.backgroundColor = new Color(0.55f, 0.72f, 0.88f);
        m_Built.camera = camera;
        MakeControls(obj);
    }

    void MakeSun()
    {
        var data = m_File.light;
        var obj = Root("Sun");
        obj.transform.rotation = MathUtil.Euler(data.rotation);
        var sun = obj.AddComponent<DirectionalLight>();
        sun.color = data.color;
        sun.intensity = data.intensity;
        sun.ambient = data.ambient;
    }
}
