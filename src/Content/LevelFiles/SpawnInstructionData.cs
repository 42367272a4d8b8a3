namespace Bastionfall.Content.LevelFiles;

/// <summary>One spawn of a wave.</summary>
public sealed class SpawnInstructionData
{
    /// <summary>Id of an agent type of the level.</summary>
    public string agentType;

    /// <summary>Seconds after the wave starts (first spawn) or after the previous spawn.</summary>
    public float delayToSpawn;

    /// <summary>Id of the node the agent enters at.</summary>
    public string startingNode;
}
