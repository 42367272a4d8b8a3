namespace TowerDefense.Towers.Placement;

/// <summary>Whether a footprint could be placed on an area now.</summary>
public enum TowerFitStatus
{
    Fits = 0,
    Overlaps = 1,
    OutOfBounds = 2,
}
