/*
 * Each frame resolves the hovered element, then feeds the mouse (as id -1) and each touch (by
 * finger id) through the same press, drag and release path, and last refreshes the button looks
 * from what is still held. The element list is kept by elements registering as they enable and
 * disable, plus a scan when the layer itself enables. The same hit test answers outside queries
 * through InterfacePointer, so both agree on what is covered.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Input;
using Core.Utilities;
using EngineInput = Bastionfall.Engine.Input;

namespace TowerDefense.UI.HUD;

/// <summary>
/// Hands the pointer to the level's interface before anything else looks at it: which element is
/// under the mouse and each finger, hover and press looks, clicks (down and up on the same
/// element) and drags to the element a pointer went down on. It also answers the input
/// controller's "is this pointer over the interface".
/// </summary>
[ExecutionOrder(-200)]
public class HudLayer : Singleton<HudLayer>
{
    readonly List<HudElement> m_Elements = new();
    /// <summary>
    /// Keyed by pointer id, so several fingers can each hold an element; an entry lasts from press
    /// to release or until the element dies.
    /// </summary>
    readonly Dictionary<int, HudElement> m_Pressed = new();
    HudElement m_Hovered;
    Func<int, bool> m_Test;

    public HudElement hovered => m_Hovered;

    public IReadOnlyList<HudElement> elements => m_Elements;

    public static void Register(HudElement element)
    {
        if (instanceExists && !instance.m_Elements.Contains(element))
            instance.m_Elements.Add(element);
    }

    public static void Unregister(HudElement element)
    {
        if (instanceExists)
            instance.m_Elements.Remove(element);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // One delegate instance is kept, because OnDisable compares by reference to clear only its
        // own test.
        m_Test ??= IsPointerOverElement;
        InterfacePointer.test = m_Test;
        // Elements enabled before the layer was created find it now.
        var found = new List<HudElement>();
        SceneObject.FindAll(found);
        foreach (var e in found)
        {
            if (e.isActiveAndEnabled && !m_Elements.Contains(e))
                m_Elements.Add(e);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ReferenceEquals(InterfacePointer.test, m_Test))
            InterfacePointer.test = null;
    }

    /// <summary>The topmost element under a screen point, or null.</summary>
    public HudElement ElementAt(Vector2 screenPoint)
    {
        HudElement best = null;
        foreach (var e in m_Elements)
        {
            // On equal order the later one in the list wins: orders 0, 5, 5 give the third.
            if (e.Contains(screenPoint) && (best is null || e.order >= best.order))
                best = e;
        }
        return best;
    }

    public bool IsPointerOverElement(int pointerId)
    {
        if (pointerId < 0)
            return EngineInput.mousePresent && ElementAt(EngineInput.mousePosition) is not null;
        for (var i = 0; i < EngineInput.touchCount; i++)
        {
            var t = EngineInput.GetTouch(i);
            if (t.fingerId == pointerId)
                return ElementAt(t.position) is not null;
        }
        return false;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var mouse = EngineInput.mousePosition;
        SetHovered(EngineInput.mousePresent ? ElementAt(mouse) : null);
        // On the release frame held is false and up is true, so exactly one of them describes that
        // frame.
        Pointer(-1, mouse, EngineInput.GetMouseButtonDown(0), EngineInput.GetMouseButton(0) && !EngineInput.GetMouseButtonUp(0),
            EngineInput.GetMouseButtonUp(0));
        for (var i = 0; i < EngineInput.touchCount; i++)
        {
            var t = EngineInput.GetTouch(i);
            var ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            Pointer(t.fingerId, t.position, t.phase == TouchPhase.Began, !ended, ended);
        }
        // Runs after the clicks, so a click handler that enables or disables elements does not
        // change m_Elements during this enumeration.
        foreach (var e in m_Elements)
        {
            if (e is HudButton b)
            {
                b.pressed = m_Pressed.ContainsValue(b);
                b.UpdateLook();
            }
        }
    }

    void Pointer(int id, Vector2 position, bool down, bool held, bool up)
    {
        if (down)
        {
            var under = ElementAt(position);
            if (under is not null)
                m_Pressed[id] = under;
        }
        // A pointer that went down off the interface has no entry, so releasing it over a button
        // clicks nothing.
        if (!m_Pressed.TryGetValue(id, out var pressed))
            return;
        if (!EngineObject.IsAlive(pressed))
        {
            m_Pressed.Remove(id);
            return;
        }
        // Sent every held frame, even without movement, and once more on release before any click.
        if (held || up)
            pressed.OnPointerDrag(position);
        if (!up)
            return;
        // Removed before the click, so the button already looks released this frame unless another
        // finger holds it.
        m_Pressed.Remove(id);
        if (ReferenceEquals(ElementAt(position), pressed))
            pressed.OnPointerClick();
    }

    void SetHovered(HudElement element)
    {
        if (ReferenceEquals(element, m_Hovered))
            return;
        if (m_Hovered is HudButton old)
            old.hovered = false;
        m_Hovered = element;
        if (element is HudButton b)
            b.hovered = true;
    }
}
