using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace TowerDefense.UI.HUD;

/// <summary>A rectangle of the level's interface that takes the pointer: over it, the world below does not.</summary>
public class HudElement : Behaviour
{
    public ScreenBox box;

    protected override void OnEnable()
    {
        base.OnEnable();
        HudLayer.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        HudLayer.Unregister(this);
    }

    public bool Contains(Vector2 screenPoint) => box is not null && box.isActiveAndEnabled && box.Contains(screenPoint);

    public int order => box?.order ?? 0;

    /// <summary>The pointer moved while it held this element down.</summary>
    public virtual void OnPointerDrag(Vector2 screenPosition)
    {
    }

    /// <summary>The pointer went down and came up again on this element.</summary>
    public virtual void OnPointerClick()
    {
    }
}
