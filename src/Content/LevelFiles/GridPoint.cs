namespace Bastionfall.Content.LevelFiles;

/// <summary>A pair of whole numbers: a grid cell or a grid's size in cells, written <c>[x, y]</c>.</summary>
public readonly record struct GridPoint(int x, int y)
{
    public override string ToString() => $"[{x}, {y}]";
}
