namespace Bastionfall.Content.LevelFiles;

/// <summary>How a node chooses the next node of the path.</summary>
public sealed class SelectorData
{
    public SelectorType type = SelectorType.Fixed;

    /// <summary>Ids of the possible next nodes.</summary>
    public List<string> linkedNodes = new();
}
