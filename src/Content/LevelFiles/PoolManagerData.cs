namespace Bastionfall.Content.LevelFiles;

/// <summary>The templates whose pools are filled when the level starts.</summary>
public sealed class PoolManagerData
{
    public List<PoolableData> poolables = new();
}
