namespace Bastionfall.Content.Levels;

/// <summary>The templates whose pools are filled when the level starts.</summary>
public sealed class PoolManagerData
{
    public List<PoolableData> poolables = new();
}
