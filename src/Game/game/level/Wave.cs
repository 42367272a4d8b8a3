using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Nodes;

namespace TowerDefense.Level;

/// <summary>
/// Spawns its instructions one after another, each after its delay, and reports completion with
/// its last spawn. Spawns land on frames: each gap is at least its delay.
/// </summary>
public class Wave : TimedBehaviour
{
    /// <summary>In spawn order.</summary>
    public List<SpawnInstruction> spawnInstructions = new();

    /// <summary>The next instruction to spawn.</summary>
    protected int m_CurrentIndex;

    protected RepeatingTimer m_SpawnTimer;

    bool m_SpawnsDone;

    /// <summary>The wave is done (a timed wave may go on spawning afterwards).</summary>
    public event Action waveCompleted;

    /// <summary>The last instruction has spawned (raised once, after any completion it brings).</summary>
    public event Action spawnsFinished;

    /// <summary>Every instruction has spawned (or was used up).</summary>
    public bool spawnsDone => m_SpawnsDone;

    protected int instructionCount => spawnInstructions?.Count ?? 0;

    /// <summary>The share of the instructions already spawned.</summary>
    public virtual float progress
    {
        get
        {
            var count = instructionCount;
            // An empty wave is over as soon as it starts.
            return count == 0 ? 1f : (float)m_CurrentIndex / count;
        }
    }

    /// <summary>Starts the wave: the first spawn after the first delay (at least 0.1 s).</summary>
    public virtual void Init()
    {
        if (instructionCount == 0)
        {
            Log.Warning("[LEVEL] Empty Wave");
            m_SpawnsDone = true;
            SafelyBroadcastWaveCompletedEvent();
            FinishSpawns();
            return;
        }
        m_SpawnsDone = false;
        m_SpawnTimer = new RepeatingTimer(spawnInstructions[0].delayToSpawn, SpawnCurrent);
        StartTimer(m_SpawnTimer);
    }

    /// <summary>The spawn timer fired: spawn, then load the next delay or finish.</summary>
    protected virtual void SpawnCurrent()
    {
        Spawn();
        if (!TrySetupNextSpawn())
        {
            // Marked before the completion, so that the last wave's completion finds its spawns done.
            m_SpawnsDone = true;
            SafelyBroadcastWaveCompletedEvent();
            m_CurrentIndex = instructionCount;
            StopTimer(m_SpawnTimer);
            FinishSpawns();
        }
    }

    /// <summary>The last spawn is done: say so to whoever waits for every spawn of the level.</summary>
    protected void FinishSpawns()
    {
        m_SpawnsDone = true;
        spawnsFinished?.Invoke();
    }

    protected void Spawn()
    {
        var instruction = spawnInstructions[m_CurrentIndex];
        SpawnAgent(instruction.agentConfiguration, instruction.startingNode);
    }

    /// <summary>
    /// Steps to the next instruction; false when there is none. A positive delay goes into the
    /// spawn timer (which restarts from 0 after this callback); any other spawns at once.
    /// </summary>
    protected bool TrySetupNextSpawn()
    {
        if (!spawnInstructions.Next(ref m_CurrentIndex))
            return false;
        var delay = spawnInstructions[m_CurrentIndex].delayToSpawn;
        if (delay > 0f)
            m_SpawnTimer.SetTime(delay);
        else
            SpawnCurrent();
        return true;
    }

    /// <summary>Takes an agent from the pools, places it in the node and brings it into play.</summary>
    protected virtual void SpawnAgent(AgentConfiguration agentConfig, Node node)
    {
        var point = node.GetRandomPointInNodeArea();
        var instance = Poolable.TryGetPoolable(agentConfig.agentPrefab);
        if (instance is null)
            return;
        var agent = instance.GetComponent<Agent>();
        if (agent is null)
        {
            Poolable.TryPool(instance);
            throw new InvalidOperationException(
                $"The agent type '{agentConfig.agentName}' has a template without an Agent on its root object.");
        }

        // A teleport for the collision world: the agent must not sweep from the pool to the node.
        if (agent.TryGetComponent<Body>(out var body))
            body.position = point;
        else
            agent.transform.position = point;
        agent.Initialize();
        agent.SetNode(node);
        agent.transform.rotation = node.transform.rotation;
    }

    protected void SafelyBroadcastWaveCompletedEvent() => waveCompleted?.Invoke();
}
