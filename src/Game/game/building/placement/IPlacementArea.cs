using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;

namespace TowerDefense.Towers.Placement;

/// <summary>
/// A place where towers stand: converts between world positions and grid cells, answers whether
/// a footprint fits, and records which cells are taken.
/// </summary>
public interface IPlacementArea
{
    /// <summary>The area's own transform; a placed tower takes its rotation.</summary>
    Transform transform { get; }

    /// <summary>Cell of the lower corner of a <paramref name="sizeOffset"/> footprint centred nearest to the position.</summary>
    IntVector2 WorldToGrid(Vector3 worldPosition, IntVector2 sizeOffset);

    /// <summary>World position of the centre of a footprint whose lower corner is <paramref name="gridPosition"/>.</summary>
    Vector3 GridToWorld(IntVector2 gridPosition, IntVector2 sizeOffset);

    TowerFitStatus Fits(IntVector2 gridPos, IntVector2 size);

    void Occupy(IntVector2 gridPos, IntVector2 size);

    void Clear(IntVector2 gridPos, IntVector2 size);
}
