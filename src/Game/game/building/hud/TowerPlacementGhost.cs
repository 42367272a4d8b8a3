using Bastionfall.Engine;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The preview of a tower that follows the pointer while the player places it. Towers name their
/// ghost templates; showing, hiding and moving the ghost come with the build interface.
/// </summary>
public class TowerPlacementGhost : Behaviour
{
}
