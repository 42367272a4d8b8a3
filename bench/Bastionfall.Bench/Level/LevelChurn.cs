using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Level;
using TowerDefense.Nodes;

namespace Bastionfall.Bench.Level;

/// <summary>
/// Level 1 kept busy: a set number of agents in play at once, each taken from its pool at the
/// start node the way a wave spawns it, walked along the path on the navigation grid and
/// removed back to its pool when it reaches the keep; a new one replaces it. Scouts and brutes
/// take turns. New agents come in at a limited rate so that the crowd spreads along the path.
/// </summary>
public sealed class LevelChurn : IDisposable
{
    public const float k_Frame = 1f / 60f;

    readonly World m_World;
    readonly AgentConfiguration[] m_Types;
    readonly Node m_Start;
    readonly Agent[] m_Live;
    readonly int m_SpawnsPerFrame;
    int m_LiveCount;
    int m_Next;

    public LevelChurn(int liveAgents, int seed = 1)
    {
        Log.writeToConsole = false;
        m_World = new World(seed);
        SceneCatalog.RegisterAll(m_World);
        m_World.scenes.LoadNow(LevelScene.k_Level1);
        var waves = LevelManager.instance.waveManager.waves;
        m_Start = waves[0].spawnInstructions[0].startingNode;
        m_Types = new[] { waves[0].spawnInstructions[0].agentConfiguration, waves[1].spawnInstructions[0].agentConfiguration };
        m_Live = new Agent[liveAgents];
        // The crowd is bigger than Level 1's waves: its pools are grown for it up front, as a
        // level grows them for what it declares, so no copy is made in the middle of the run.
        foreach (var type in m_Types)
            PoolWarmUp.ReserveEnemies(PoolManager.instance, type.agentPrefab, liveAgents);
        // The crowd fills in about 15 s of game time, so it spreads along the whole walk.
        m_SpawnsPerFrame = Math.Max(1, (int)FloatMath.Ceiling(liveAgents / (15f * 60f)));
        m_World.Frame(k_Frame); // the pools fill
    }

    public World world => m_World;

    public int liveCount => m_LiveCount;

    public int removed { get; private set; }

    /// <summary>One frame: arrivals go back to their pools, newcomers take their places, then the world runs a frame.</summary>
    public void Frame()
    {
        m_World.MakeCurrent();
        for (var i = m_LiveCount - 1; i >= 0; i--)
        {
            var agent = m_Live[i];
            if (agent.state != Agent.State.PathComplete)
                continue;
            agent.Remove();
            removed++;
            m_Live[i] = m_Live[--m_LiveCount];
            m_Live[m_LiveCount] = null;
        }
        for (var n = 0; n < m_SpawnsPerFrame && m_LiveCount < m_Live.Length; n++)
            m_Live[m_LiveCount++] = Spawn(m_Types[m_Next++ & 1]);
        m_World.Frame(k_Frame);
    }

    /// <summary>What a wave does for one spawn instruction.</summary>
    Agent Spawn(AgentConfiguration type)
    {
        var point = m_Start.GetRandomPointInNodeArea();
        var agent = Poolable.TryGetPoolable(type.agentPrefab).GetComponent<Agent>();
        agent.GetComponent<Body>().position = point;
        agent.Initialize();
        agent.SetNode(m_Start);
        agent.transform.rotation = m_Start.transform.rotation;
        return agent;
    }

    public void Dispose() => m_World.Dispose();
}
