/*
 * Builds a small working level in code for the wave tests, with a start node, one agent type and a
 * chosen list of waves. Build stores the node, the agent type and the level object first, because
 * MakeWave reads them for each wave it makes. Handlers on the managers then fill the two lists
 * while a test steps the clock.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Agents;
using TowerDefense.Agents;
using TowerDefense.Level;
using TowerDefense.Nodes;

namespace Bastionfall.Game.Tests.Game.Level;

/// <summary>
/// A level object with a real wave manager and level manager, its waves on child objects, one
/// start node and one agent type. Every spawn is written down with its game time and frame.
/// </summary>
public sealed class WaveFixture
{
    public LevelManager manager { get; private set; }
    public WaveManager waves { get; private set; }
    public Node start { get; private set; }
    public AgentConfiguration agentType { get; private set; }
    public readonly List<(float time, int frame)> spawns = new();
    public readonly List<string> events = new();
    SceneObject m_Level;

    /// <summary>Waves given as delays: a positive <c>timed</c> entry makes a timed wave with that time.</summary>
    public static WaveFixture Build(bool startOnAwake, bool poolable, params (float timed, float[] delays)[] waves)
    {
        var f = new WaveFixture();
        var startObject = new SceneObject("start");
        startObject.transform.position = new Vector3(-5f, 0f, 2f);
        startObject.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        f.start = startObject.AddComponent<Node>();
        f.agentType = new AgentConfiguration
        {
            name = "walker", agentName = "Walker", agentPrefab = AgentFixture.Template(poolable: poolable),
        };

        f.m_Level = new SceneObject("level");
        // Inactive while it is put together, so that start-on-awake waves find their list, the
        // level manager and the handlers below in place once it is switched on.
        f.m_Level.SetActive(false);
        f.waves = f.m_Level.AddComponent<WaveManager>();
        f.waves.startWavesOnAwake = startOnAwake;
        foreach (var (timed, delays) in waves)
            f.waves.waves.Add(f.MakeWave(timed, delays));
        f.manager = f.m_Level.AddComponent<LevelManager>();
        f.manager.numberOfEnemiesChanged += n =>
        {
            // A falling count adds nothing: with 2 spawns recorded, a kill that brings n down to 1
            // is ignored.
            if (n > f.spawns.Count)
                f.spawns.Add((Clock.time, Clock.frameCount));
        };
        f.waves.waveChanged += () => f.events.Add($"wave {f.waves.waveNumber}");
        f.waves.spawningCompleted += () => f.events.Add("spawning completed");
        f.m_Level.SetActive(true);
        return f;
    }

    Wave MakeWave(float timed, float[] delays)
    {
        // The wave joins the list only after this method returns, so the count is that of the
        // earlier waves and the first is named "wave 1".
        var obj = new SceneObject($"wave {waves.waves.Count + 1}", m_Level.transform);
        Wave wave;
        if (timed > 0f)
        {
            var t = obj.AddComponent<TimedWave>();
            t.timeToNextWave = timed;
            wave = t;
        }
        else
        {
            wave = obj.AddComponent<Wave>();
        }
        foreach (var d in delays)
            wave.spawnInstructions.Add(new SpawnInstruction { agentConfiguration = agentType, delayToSpawn = d, startingNode = start });
        wave.waveCompleted += () => events.Add($"{obj.name} completed");
        return wave;
    }

    /// <summary>
    /// A time of 0 makes MakeWave take the plain Wave branch.
    /// </summary>
    public static (float, float[]) Plain(params float[] delays) => (0f, delays);

    public static (float, float[]) Timed(float time, params float[] delays) => (time, delays);

    public List<Agent> Agents()
    {
        // A new list on each call, so a caller can kill agents while looping over it.
        var found = new List<Agent>();
        SceneObject.FindAll(found);
        return found;
    }
}
