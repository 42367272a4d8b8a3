namespace Bastionfall.Content.LevelFiles;

/// <summary>One tower of the demo build: which, where, and the game second it is bought at.</summary>
public sealed class DemoBuildStepData
{
    /// <summary>Name of a tower in the level's tower library.</summary>
    public string tower;

    /// <summary>Id of a placement area.</summary>
    public string placementArea;

    public GridPoint cell;

    /// <summary>Seconds of game time since the level started.</summary>
    public float time;
}
