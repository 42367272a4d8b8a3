namespace Bastionfall.Content.LevelFiles;

public enum PlacementAreaType
{
    /// <summary>A grid of square cells.</summary>
    Grid,

    /// <summary>A pad for one tower.</summary>
    Single,
}
