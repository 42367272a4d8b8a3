using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using TowerDefense.Agents;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>A fresh world with the game's scenes registered, stepped at 60 frames a second, and ways into level scenes.</summary>
public sealed class LevelSceneWorld : IDisposable
{
    readonly GameTestWorld m_Tw;
    int m_Scenes;

    /// <summary>
    /// The walker level: Level 1 as it was before towers, with walkers that only walk to the keep
    /// and wait there. The builder and path tests run on it, so Level 1 itself can be rebalanced.
    /// </summary>
    public const string k_WalkerLevel = "Walker level";

    static string walkerLevelPath => Path.Combine(AppContext.BaseDirectory, "Levels", "walker-level.json");

    public LevelSceneWorld(int seed = 5)
    {
        m_Tw = new GameTestWorld(seed);
        SceneCatalog.RegisterAll(world);
        world.scenes.Register(k_WalkerLevel, LevelScene.Builder(k_WalkerLevel, walkerLevelPath, SceneCatalog.k_SafeScene));
    }

    public World world => m_Tw.world;

    public GameTestWorld steps => m_Tw;

    public static LevelFile Level1File() => LevelFileLoader.LoadContent("level1.json");

    /// <summary>Loads the game's own "Level 1" scene, as the host does.</summary>
    public void LoadLevel1() => KeepClockAfterTheEnd(world.scenes.LoadNow(LevelScene.k_Level1));

    public static LevelFile WalkerLevelFile() => LevelFileLoader.Load(walkerLevelPath);

    /// <summary>Loads the walker level as a scene of its own, as the host loads a level.</summary>
    public void LoadWalkerLevel() => KeepClockAfterTheEnd(world.scenes.LoadNow(k_WalkerLevel));

    /// <summary>Builds <paramref name="file"/> as a scene of its own, loaded now, and hands back what was built.</summary>
    public BuiltLevel Load(LevelFile file, Func<string, SceneObject> agentTemplates = null)
    {
        BuiltLevel built = null;
        var name = $"Built {++m_Scenes}";
        world.scenes.Register(name, _ => built = LevelSceneBuilder.Build(file, agentTemplates));
        KeepClockAfterTheEnd(world.scenes.LoadNow(name));
        return built;
    }

    /// <summary>
    /// The fights and builds tested here run on past a level's end, so its end screen, which stops
    /// game time, is switched off before it starts (the screens have tests of their own).
    /// </summary>
    static void KeepClockAfterTheEnd(Scene scene)
    {
        foreach (var root in scene.roots)
        {
            foreach (var end in root.GetComponentsInChildren<TowerDefense.UI.EndGameScreen>(true))
            {
                end.enabled = false;
                end.endGameCanvas.enabled = false;
            }
        }
    }

    public void Step(int frames = 1) => m_Tw.Step(frames);

    public void StepSeconds(float seconds) => m_Tw.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> of game time have passed.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        var end = world.time.time + seconds;
        while (world.time.time < end)
        {
            if (world.time.timeScale == 0f)
                throw new InvalidOperationException("Game time is stopped (paused, or a level's end screen is up).");
            m_Tw.Step();
            if (done())
                return true;
        }
        return done();
    }

    /// <summary>Agents in play (pooled ones wait inactive and are not found).</summary>
    public static List<Agent> AgentsInPlay()
    {
        var agents = new List<Agent>();
        SceneObject.FindAll(agents);
        return agents;
    }

    public void Dispose() => m_Tw.Dispose();
}
