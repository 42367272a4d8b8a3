namespace Bastionfall.Content.LevelFiles;

/// <summary>An alignment and the alignments it may harm.</summary>
public sealed class AlignmentData
{
    public string id;
    public List<string> opponents = new();
}
