using Bastionfall.Engine;
using Core.Input;

namespace TowerDefense.UI.HUD;

/// <summary>One pointer event as the build state machine sees it: the pointer, its camera ray, a placement-area hit once cast, and whether it is over the interface.</summary>
public struct UIPointer
{
    public PointerInfo pointer;
    public Ray ray;
    public RaycastHit? raycast;
    public bool overUI;
}
