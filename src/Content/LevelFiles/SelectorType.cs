namespace Bastionfall.Content.LevelFiles;

public enum SelectorType
{
    /// <summary>Takes the linked nodes in rotation.</summary>
    Fixed,

    /// <summary>Chooses among the linked nodes by their weights.</summary>
    Random,
}
