using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

/// <summary>A walkable rectangle of the ground.</summary>
public sealed class GroundRectangleData : RectData
{
    /// <summary>Overrides the ground's colour; null keeps it.</summary>
    public Color? color;
}
