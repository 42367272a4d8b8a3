using System.Numerics;

namespace Bastionfall.Content.LevelFiles;

/// <summary>A place where towers may stand. Read and checked now; built once placement areas exist.</summary>
public sealed class PlacementAreaData
{
    public string id;
    public PlacementAreaType type = PlacementAreaType.Grid;

    /// <summary>World position of the grid's origin corner (cell [0, 0]'s outer corner), or of the pad's centre.</summary>
    public Vector3 position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    /// <summary>Grids only: cells along local x and local z.</summary>
    public GridPoint dimensions = new(1, 1);

    /// <summary>Grids only: edge length of one cell, world units.</summary>
    public float gridSize = 1f;
}
