using System.Numerics;
using Core.Utilities;

namespace TowerDefense.Towers.Placement;

public static class PlacementAreaExtensions
{
    /// <summary>The centre of the footprint cell block nearest to <paramref name="worldPosition"/>.</summary>
    public static Vector3 Snap(this IPlacementArea placementArea, Vector3 worldPosition, IntVector2 sizeOffset) =>
        placementArea.GridToWorld(placementArea.WorldToGrid(worldPosition, sizeOffset), sizeOffset);
}
