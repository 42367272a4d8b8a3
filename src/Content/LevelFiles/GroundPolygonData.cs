using System.Numerics;
using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

/// <summary>A walkable polygon of the ground: its outline as world (x, z) points.</summary>
public sealed class GroundPolygonData
{
    public List<Vector2> points = new();

    /// <summary>Overrides the ground's colour; null keeps it.</summary>
    public Color? color;
}
