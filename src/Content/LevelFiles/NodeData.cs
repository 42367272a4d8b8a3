using System.Numerics;

namespace Bastionfall.Content.LevelFiles;

/// <summary>A path node: its place, trigger volume, area, selector and, on an end node, a home base.</summary>
public sealed class NodeData
{
    public string id;

    /// <summary>World position.</summary>
    public Vector3 position;

    /// <summary>Euler angles in degrees; agents spawned here face the node's forward direction.</summary>
    public Vector3 rotation;

    public VolumeData volume = new();

    /// <summary>Outline of the area agents aim at, as world (x, z) points at the node's height; null for none.</summary>
    public List<Vector2> area;

    /// <summary>This node's weight when a random selector chooses it.</summary>
    public int weight = 1;

    /// <summary>Null ends the path here.</summary>
    public SelectorData selector;

    public HomeBaseData homeBase;

    public bool isEndNode => selector is null;
}
