/*
 * Hosts the stress test scene without a window, for benchmarks that drive it frame by frame. The
 * constructor builds the field in a new world and runs one frame, Step advances it in fixed steps,
 * and Dispose takes the scenes apart before the world itself.
 */
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Towers;

/// <summary>The "Stress Test" field in a world of its own, stepped a frame at a time.</summary>
public sealed class TowerField : IDisposable
{
    public const float k_Frame = 1f / 60f;

    readonly StressTestScene m_Field;

    public TowerField(int towers, int agents, FightPart part, int seed = 7)
    {
        Log.writeToConsole = false;
        world = new World(seed);
        world.scenes.NewEmptyScene("Bench");
        m_Field = StressTestScene.Build(towers, agents, part);
        world.Frame(k_Frame);
    }

    public World world { get; }

    public BuiltLevel built => m_Field.built;

    public StressTestSpawner spawner => m_Field.spawner;

    public int lanes => m_Field.lanes;

    public int towerCount => m_Field.towerCount;

    public int agentCount => m_Field.enemyCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            world.Frame(k_Frame);
    }

    public void Dispose()
    {
        // Destroy below is static and is given no world, so this one is made current first.
        world.MakeCurrent();
        foreach (var scene in world.scenes.loadedScenes)
        {
            // Counting down keeps the remaining indices valid if a root leaves the list when
            // destroyed.
            for (var i = scene.rootCount - 1; i >= 0; i--)
                EngineObject.Destroy(scene.roots[i]);
        }
        world.FlushDestroyed();
        world.Dispose();
    }
}
