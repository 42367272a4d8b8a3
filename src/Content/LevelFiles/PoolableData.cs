namespace Bastionfall.Content.LevelFiles;

/// <summary>One entry of the pool manager's list: an agent type whose copies are made up front.</summary>
public sealed class PoolableData
{
    public const int k_DefaultInitialPoolCapacity = 10;

    /// <summary>Id of an agent type of the level.</summary>
    public string agentType;

    public int initialPoolCapacity = k_DefaultInitialPoolCapacity;
}
