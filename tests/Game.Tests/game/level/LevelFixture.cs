using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Level;

namespace Bastionfall.Game.Tests.Game.Level;

/// <summary>A wave manager whose waves the test finishes by hand.</summary>
public sealed class ScriptedWaves : WaveManager
{
    public readonly List<LevelState> startedIn = new();

    /// <summary>Waves started on creation may start before the level manager exists: -1 then.</summary>
    public override void StartWaves() =>
        startedIn.Add(LevelManager.instanceExists ? LevelManager.instance.levelState : (LevelState)(-1));

    public void FinishSpawning() => SafelyCallSpawningCompleted();
}

/// <summary>
/// A level scene object (wave manager and level manager) with home bases. The level object is
/// assembled inactive, so settings and listeners are in place before its creation step runs.
/// </summary>
public sealed class LevelFixture
{
    public LevelManager manager { get; private set; }
    public ScriptedWaves waves { get; private set; }
    public PlayerHomeBase[] bases { get; private set; }
    public readonly List<string> events = new();

    public static LevelFixture Build(int homeBases = 1, float baseHealth = 100f, Action<LevelManager> configure = null)
    {
        var f = new LevelFixture();
        f.bases = new PlayerHomeBase[homeBases];
        for (var i = 0; i < homeBases; i++)
        {
            var obj = new SceneObject($"base {i}");
            obj.SetActive(false);
            var homeBase = obj.AddComponent<PlayerHomeBase>();
            homeBase.configuration = new Damageable { maxHealth = baseHealth, startingHealth = baseHealth };
            obj.SetActive(true);
            f.bases[i] = homeBase;
        }

        var level = new SceneObject("level");
        level.SetActive(false);
        f.waves = level.AddComponent<ScriptedWaves>();
        f.manager = level.AddComponent<LevelManager>();
        f.manager.homeBases = f.bases;
        f.manager.levelStateChanged += (from, to) => f.events.Add($"state {from}->{to}");
        f.manager.levelCompleted += () => f.events.Add("completed");
        f.manager.levelFailed += () => f.events.Add("failed");
        f.manager.homeBaseDestroyed += () => f.events.Add("base destroyed");
        f.manager.numberOfEnemiesChanged += n => f.events.Add($"enemies {n}");
        configure?.Invoke(f.manager);
        level.SetActive(true);
        return f;
    }
}
