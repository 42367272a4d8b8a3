using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.UI.HUD;

namespace TowerDefense.Towers.Placement;

/// <summary>
/// A rectangle of square cells on which towers with footprints of several cells are packed.
/// Cell (x, y) covers local X from x·gridSize to (x+1)·gridSize and local Z likewise; the local
/// origin is the outer corner of cell (0, 0) and the grid lies in the local plane Y = 0.
/// A box collider on the same object (added when missing), on the placement-area layer, covers it.
/// </summary>
public class TowerPlacementGrid : Behaviour, IPlacementArea
{
    /// <summary>Alternative tile template kept in the data; only the mobile one is used.</summary>
    public PlacementTile placementTilePrefab;

    /// <summary>Tile made for every cell; without one the grid shows no tiles.</summary>
    public PlacementTile placementTilePrefabMobile;

    public IntVector2 dimensions;

    public float gridSize = 1f;

    float m_InvGridSize;

    // True where a tower stands.
    bool[,] m_AvailableCells;

    PlacementTile[,] m_Tiles;

    /// <summary>
    /// Builds the cells and tiles once; later changes of <see cref="dimensions"/> or
    /// <see cref="gridSize"/> are not picked up.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        // The build state machine finds the grid by ray casts against this collider, so it must
        // cover every cell, flat in the grid's plane.
        var box = GetComponent<BoxCollider>() ?? sceneObject.AddComponent<BoxCollider>();
        var size = new Vector3(dimensions.x, 0f, dimensions.y) * gridSize;
        box.size = size;
        box.centre = size * 0.5f;

        m_AvailableCells = new bool[dimensions.x, dimensions.y];
        m_InvGridSize = 1f / gridSize;

        if (!EngineObject.IsAlive(placementTilePrefabMobile))
            return;

        var container = new SceneObject("Container", transform);
        container.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        m_Tiles = new PlacementTile[dimensions.x, dimensions.y];
        for (var y = 0; y < dimensions.y; y++)
        {
            for (var x = 0; x < dimensions.x; x++)
            {
                var centre = GridToWorld(new IntVector2(x, y), IntVector2.one);
                var tile = EngineObject.Instantiate(placementTilePrefabMobile, container.transform);
                // Raised a little so the tile is not lost in the ground it lies on.
                tile.transform.position = centre + new Vector3(0f, 0.01f, 0f);
                tile.transform.localRotation = Quaternion.Identity;
                m_Tiles[x, y] = tile;
                tile.SetState(PlacementTileState.Empty);
            }
        }
    }

    public IntVector2 WorldToGrid(Vector3 worldPosition, IntVector2 sizeOffset)
    {
        // The full inverse, so scale and rotation of the grid and its parents are undone exactly.
        var local = Vector3.Transform(worldPosition, transform.worldToLocalMatrix) * m_InvGridSize;
        local -= new Vector3(sizeOffset.x * 0.5f, 0f, sizeOffset.y * 0.5f);
        return new IntVector2(MathUtil.RoundToInt(local.X), MathUtil.RoundToInt(local.Z));
    }

    public Vector3 GridToWorld(IntVector2 gridPosition, IntVector2 sizeOffset)
    {
        var local = new Vector3(
            (gridPosition.x + sizeOffset.x * 0.5f) * gridSize,
            0f,
            (gridPosition.y + sizeOffset.y * 0.5f) * gridSize);
        return transform.TransformPoint(local);
    }

    public TowerFitStatus Fits(IntVector2 gridPos, IntVector2 size)
    {
        if (!SizeFits(size) || !FootprintInRange(gridPos, size))
            return TowerFitStatus.OutOfBounds;

        var extent = gridPos + size;
        for (var y = gridPos.y; y < extent.y; y++)
        {
            for (var x = gridPos.x; x < extent.x; x++)
            {
                if (m_AvailableCells[x, y])
                    return TowerFitStatus.Overlaps;
            }
        }
        return TowerFitStatus.Fits;
    }

    public void Occupy(IntVector2 gridPos, IntVector2 size) => SetCells(gridPos, size, true);

    public void Clear(IntVector2 gridPos, IntVector2 size) => SetCells(gridPos, size, false);

    void SetCells(IntVector2 gridPos, IntVector2 size, bool occupied)
    {
        if (!SizeFits(size))
            throw new ArgumentOutOfRangeException(nameof(size), "Given dimensions do not fit in our grid");
        if (!FootprintInRange(gridPos, size))
            throw new ArgumentOutOfRangeException(nameof(gridPos), "Given footprint is out of range of our grid");

        var state = occupied ? PlacementTileState.Filled : PlacementTileState.Empty;
        var extent = gridPos + size;
        for (var y = gridPos.y; y < extent.y; y++)
        {
            for (var x = gridPos.x; x < extent.x; x++)
            {
                m_AvailableCells[x, y] = occupied;
                if (m_Tiles is not null && EngineObject.IsAlive(m_Tiles[x, y]))
                    m_Tiles[x, y].SetState(state);
            }
        }
    }

    bool SizeFits(IntVector2 size) => size.x <= dimensions.x && size.y <= dimensions.y;

    bool FootprintInRange(IntVector2 gridPos, IntVector2 size)
    {
        // Summed in 64 bits: a far-off cell plus a size must not wrap round into the grid.
        var extentX = (long)gridPos.x + size.x;
        var extentY = (long)gridPos.y + size.y;
        return gridPos.x >= 0 && gridPos.y >= 0 && extentX <= dimensions.x && extentY <= dimensions.y;
    }
}
