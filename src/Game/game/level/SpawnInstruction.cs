using TowerDefense.Nodes;

namespace TowerDefense.Level;

/// <summary>One spawn of a wave: what, when and where.</summary>
public class SpawnInstruction
{
    public AgentConfiguration agentConfiguration;

    /// <summary>
    /// Seconds from the wave's start (first instruction) or from the previous spawn; 0 or less on
    /// a later instruction spawns in the same frame as the one before.
    /// </summary>
    public float delayToSpawn;

    /// <summary>The agent enters at a random point of this node's area, facing the node's way.</summary>
    public Node startingNode;
}
