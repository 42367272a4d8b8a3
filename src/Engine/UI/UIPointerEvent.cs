using System.Numerics;

namespace Bastionfall.Engine.UI;

/// <summary>
/// One pointer as the interface sees it, handed to receivers with every event. Ids: the mouse
/// cursor is −1, mouse button b is −1 − b (so the left button is −1 too), a touch is its finger id.
/// The same object is reused for the pointer's whole life; receivers must not keep it.
/// </summary>
public sealed class UIPointerEvent
{
    public int pointerId { get; internal set; }

    /// <summary>0 left, 1 right, 2 middle for mouse buttons; 0 for a touch; −1 for the bare cursor.</summary>
    public int button { get; internal set; }

    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public bool dragging { get; internal set; }

    /// <summary>The topmost widget under the pointer (null over nothing).</summary>
    public Widget over { get; internal set; }

    /// <summary>The object whose receiver took the press, for as long as the press lasts.</summary>
    public SceneObject pressed { get; internal set; }

    /// <summary>Wheel steps of a scroll event.</summary>
    public Vector2 scrollDelta { get; internal set; }

    internal SceneObject m_ClickTarget;
    internal SceneObject m_DragTarget;
    internal SceneObject m_Hovered;
    internal bool m_Down;

    public bool isTouch => pointerId >= 0;
}

/// <summary>
/// Pointer enter and exit. Every event goes to the nearest object, at or above the widget under the
/// pointer, that has an enabled receiver of its kind, and to every such receiver on that object.
/// </summary>
public interface IReceivesHover
{
    void OnPointerEnter(UIPointerEvent pointer);
    void OnPointerExit(UIPointerEvent pointer);
}

/// <summary>Pointer down and up; up goes to the receiver that took the down, wherever the pointer is.</summary>
public interface IReceivesPress
{
    void OnPointerDown(UIPointerEvent pointer);
    void OnPointerUp(UIPointerEvent pointer);
}

/// <summary>Told when the control on its object becomes the selected one.</summary>
public interface IReceivesSelect
{
    void OnSelect();
}

/// <summary>A press and release over the same receiver, with no drag between.</summary>
public interface IReceivesClick
{
    void OnPointerClick(UIPointerEvent pointer);
}

/// <summary>Drags that begin on the receiver: begin once the pointer has moved past the threshold, then every move, then end.</summary>
public interface IReceivesDrag
{
    void OnBeginDrag(UIPointerEvent pointer);
    void OnDrag(UIPointerEvent pointer);
    void OnEndDrag(UIPointerEvent pointer);
}

/// <summary>Wheel steps over the receiver.</summary>
public interface IReceivesScroll
{
    /// <summary>The steps are <see cref="UIPointerEvent.scrollDelta"/> (y: up is positive).</summary>
    void OnScroll(UIPointerEvent pointer);
}
