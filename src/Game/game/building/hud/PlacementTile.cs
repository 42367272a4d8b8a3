using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace TowerDefense.UI.HUD;

/// <summary>One coloured tile on a placement area, showing whether its cell is taken.</summary>
public class PlacementTile : Behaviour
{
    public Material emptyMaterial;
    public Material filledMaterial;
    public ShapeRenderer tileRenderer;

    public void SetState(PlacementTileState newState)
    {
        // A missing renderer or material leaves the tile as it is rather than blanking it.
        switch (newState)
        {
            case PlacementTileState.Filled:
                if (tileRenderer is not null && filledMaterial is not null)
                    tileRenderer.material = filledMaterial;
                break;
            case PlacementTileState.Empty:
                if (tileRenderer is not null && emptyMaterial is not null)
                    tileRenderer.material = emptyMaterial;
                break;
        }
    }
}
