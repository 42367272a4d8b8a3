namespace Bastionfall.Content.LevelFiles;

/// <summary>A home base on an end node: its health and alignment. It uses the node's trigger volume.</summary>
public sealed class HomeBaseData
{
    public float maxHealth;

    /// <summary>Null starts at <see cref="maxHealth"/>.</summary>
    public float? startingHealth;

    /// <summary>Id of an alignment of the level; null leaves the base without one.</summary>
    public string alignment;

    public float startingHealthOrMax => startingHealth ?? maxHealth;
}
