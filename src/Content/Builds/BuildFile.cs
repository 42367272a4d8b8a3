using Bastionfall.Content.LevelFiles;

namespace Bastionfall.Content.Builds;

/// <summary>What a build file holds: the towers to buy, and optionally the level it was made for.</summary>
public sealed class BuildFile
{
    public string fileName = "";

    /// <summary>The level's name when the file names one; a build for another level is refused.</summary>
    public string level;

    public List<DemoBuildStepData> steps = new();
}
