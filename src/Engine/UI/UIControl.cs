using System.Numerics;

namespace Bastionfall.Engine.UI;

public enum NavigationDirection
{
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// The base of buttons, sliders and text fields: interactable or not (and so inside its groups),
/// looks for normal, hovered, pressed, selected and disabled, tinting <see cref="targetImage"/>,
/// and a place in keyboard navigation. A control is selected by code
/// (<see cref="UISystem.Select"/>) or by moving to it with the arrow keys from a selected one.
/// </summary>
public abstract class UIControl : UIPart, IReceivesHover, IReceivesPress
{
    public bool interactable = true;

    /// <summary>Whether arrow keys can move the selection onto it.</summary>
    public bool navigable = true;

    /// <summary>The image whose colour shows the look (the one on the same object when not set).</summary>
    public UIImage targetImage;

    public Color normalColor = Color.white;
    public Color hoverColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color selectedColor = new(0.92f, 0.92f, 0.92f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Where Left and Right go from here; when unset the nearest control that way.</summary>
    public UIControl selectOnLeft;
    public UIControl selectOnRight;

    internal bool m_GroupsInteractable = true;
    int m_Hovers;
    int m_Presses;
    UIRect m_Rect;

    public UIRect rect => m_Rect ??= GetComponent<UIRect>() ?? sceneObject.AddComponent<UIRect>();

    /// <summary>Interactable itself, enabled, and inside groups that are all interactable.</summary>
    public bool isInteractable => interactable && isActiveAndEnabled && m_GroupsInteractable;

    public bool isHovered => m_Hovers > 0;
    public bool isPressed => m_Presses > 0;
    public bool isSelected => ReferenceEquals(UISystem.Of(World.current).selected, this);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (targetImage is null)
            TryGetComponent(out targetImage);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UISystem.Of(World.current).AddControl(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Hovers = 0;
        m_Presses = 0;
        var ui = UISystem.Of(World.current);
        ui.RemoveControl(this);
        ApplyLook(ui.selected);
    }

    public virtual void OnPointerEnter(UIPointerEvent pointer) => m_Hovers++;

    public virtual void OnPointerExit(UIPointerEvent pointer) => m_Hovers = Math.Max(0, m_Hovers - 1);

    public virtual void OnPointerDown(UIPointerEvent pointer)
    {
        if (isInteractable)
            m_Presses++;
    }

    public virtual void OnPointerUp(UIPointerEvent pointer) => m_Presses = Math.Max(0, m_Presses - 1);

    /// <summary>Enter on the selected control.</summary>
    public virtual void OnSubmit()
    {
    }

    /// <summary>An arrow key while selected: by default moves the selection to the nearest control that way.</summary>
    public virtual void OnNavigate(NavigationDirection direction)
    {
        var chosen = direction switch
        {
            NavigationDirection.Left => selectOnLeft,
            NavigationDirection.Right => selectOnRight,
            _ => null,
        };
        if (chosen is not null)
        {
            if (chosen.isInteractable)
                UISystem.Of(World.current).Select(chosen);
            return;
        }
        var next = UISystem.Of(World.current).FindNeighbour(this, direction);
        if (next is not null)
            UISystem.Of(World.current).Select(next);
    }

    /// <summary>Called when the selection moves away from it.</summary>
    public virtual void OnDeselected()
    {
    }

    /// <summary>Sets the target image's tint for the current state (the layout pass calls it every frame).</summary>
    internal void ApplyLook(UIControl selected)
    {
        if (targetImage is null)
            return;
        Color look;
        if (!isInteractable)
            look = disabledColor;
        else if (isPressed)
            look = pressedColor;
        else if (isHovered)
            look = hoverColor;
        else if (ReferenceEquals(selected, this))
            look = selectedColor;
        else
            look = normalColor;
        targetImage.m_Tint = look;
    }

    internal Vector2 screenCenter => rect.screenRect.center;
}
