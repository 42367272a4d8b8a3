namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// The largest values and counts a level or build file may ask for: far beyond any real level,
/// and small enough that the level builds and plays at full speed. docs/levels.md lists them.
/// </summary>
public static class LevelLimits
{
    /// <summary>Any coordinate: positions, outline points, rectangle corners, the camera.</summary>
    public const float k_MaxCoordinate = 10_000f;

    /// <summary>Any length: sizes, radii, zoom distances.</summary>
    public const float k_MaxLength = 10_000f;

    /// <summary>Any time in seconds: delays, waves, the intro, build steps.</summary>
    public const float k_MaxSeconds = 1_000_000f;

    /// <summary>Any rotation angle, in degrees either way.</summary>
    public const float k_MaxAngle = 3600f;

    /// <summary>Health, damage and other amounts of a fight.</summary>
    public const float k_MaxAmount = 1_000_000_000f;

    /// <summary>Speeds, accelerations, turn rates, damping, light and rates per second.</summary>
    public const float k_MaxRate = 100_000f;

    /// <summary>Money: the starting amount, each addition, each loot.</summary>
    public const int k_MaxCurrency = 1_000_000_000;

    /// <summary>Navigation cells of the ground (Level 1 has 6,400).</summary>
    public const long k_MaxGroundCells = 250_000;

    /// <summary>Cells of one placement grid each way, and of all grids together.</summary>
    public const int k_MaxGridSide = 64;

    public const int k_MaxGridCells = 16_384;

    /// <summary>The side of one placement-grid cell.</summary>
    public const float k_MaxGridCellSize = 100f;

    /// <summary>Points of one outline, of all ground polygons together (the navigation grid tests each cell against them), and of all outlines.</summary>
    public const int k_MaxOutlinePoints = 1024;

    public const int k_MaxGroundOutlinePoints = 1024;

    public const int k_MaxTotalOutlinePoints = 8192;

    /// <summary>Entries of any one list of the file (nodes, waves, areas, ...).</summary>
    public const int k_MaxListEntries = 1000;

    /// <summary>Spawns of one wave, and of all waves together; build steps likewise.</summary>
    public const int k_MaxSpawnsPerWave = 10_000;

    public const int k_MaxSpawns = 100_000;
}
