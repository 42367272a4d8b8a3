using Bastionfall.Engine;

namespace TowerDefense.UI.HUD;

/// <summary>A clickable rectangle with normal, hover, pressed and disabled looks; a click on a non-interactable one does nothing.</summary>
public class HudButton : HudElement
{
    public Color normalColor = new(0.16f, 0.18f, 0.22f, 0.92f);
    public Color hoverColor = new(0.24f, 0.28f, 0.34f, 0.95f);
    public Color pressedColor = new(0.32f, 0.38f, 0.46f, 1f);
    public Color disabledColor = new(0.2f, 0.2f, 0.2f, 0.7f);
    public bool interactable = true;

    /// <summary>Also told of drags that start on this button (a buy button's tower drags off it).</summary>
    public HudElement dragReceiver;

    public event Action onClick;

    public bool hovered { get; internal set; }

    public bool pressed { get; internal set; }

    public override void OnPointerDrag(System.Numerics.Vector2 screenPosition) => dragReceiver?.OnPointerDrag(screenPosition);

    public override void OnPointerClick()
    {
        if (interactable)
            onClick?.Invoke();
    }

    /// <summary>The look for the button's state; the layer calls it once a frame.</summary>
    public void UpdateLook()
    {
        if (box is null)
            return;
        box.color = !interactable ? disabledColor : pressed ? pressedColor : hovered ? hoverColor : normalColor;
    }
}
