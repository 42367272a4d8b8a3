using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.UI.HUD;

namespace TowerDefense.Towers.Placement;

/// <summary>A pad that holds exactly one tower, whatever its footprint.</summary>
public class SingleTowerPlacementArea : Behaviour, IPlacementArea
{
    /// <summary>Alternative tile template kept in the data; only the mobile one is used.</summary>
    public PlacementTile placementTilePrefab;

    public PlacementTile placementTilePrefabMobile;

    PlacementTile m_SpawnedTile;

    bool m_IsOccupied;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!EngineObject.IsAlive(placementTilePrefabMobile))
            return;
        m_SpawnedTile = EngineObject.Instantiate(placementTilePrefabMobile);
        m_SpawnedTile.transform.SetParent(transform, true);
        m_SpawnedTile.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        // The tile keeps the template's own look until the pad is first occupied or cleared.
    }

    public IntVector2 WorldToGrid(Vector3 worldPosition, IntVector2 sizeOffset) => IntVector2.zero;

    public Vector3 GridToWorld(IntVector2 gridPosition, IntVector2 sizeOffset) => transform.position;

    public TowerFitStatus Fits(IntVector2 gridPos, IntVector2 size) =>
        m_IsOccupied ? TowerFitStatus.Overlaps : TowerFitStatus.Fits;

    public void Occupy(IntVector2 gridPos, IntVector2 size)
    {
        m_IsOccupied = true;
        if (EngineObject.IsAlive(m_SpawnedTile))
            m_SpawnedTile.SetState(PlacementTileState.Filled);
    }

    public void Clear(IntVector2 gridPos, IntVector2 size)
    {
        m_IsOccupied = false;
        if (EngineObject.IsAlive(m_SpawnedTile))
            m_SpawnedTile.SetState(PlacementTileState.Empty);
    }
}
