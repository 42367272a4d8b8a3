/*
 * Marks a tile as taken or free; an unset value reads as Filled.
 */
namespace TowerDefense.UI.HUD;

public enum PlacementTileState
{
    Filled = 0,
    Empty = 1,
}
