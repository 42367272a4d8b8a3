using System.Numerics;

namespace Bastionfall.Engine.UI;

/// <summary>
/// A viewport (its own rectangle, which clips what is inside) over a larger <see cref="content"/>
/// rectangle, moved by the wheel and by dragging. The content is kept covering the viewport: it
/// never scrolls past its ends. Buttons inside still click; a drag that starts on one scrolls.
/// </summary>
public sealed class UIScrollView : UIPart, IReceivesDrag, IReceivesScroll
{
    public UIRect content;
    public bool horizontal;
    public bool vertical = true;

    /// <summary>Interface units per wheel step.</summary>
    public float scrollSensitivity = 30f;

    UIRect m_Rect;
    Vector2 m_DragStartContent;

    public UIRect rect => m_Rect ??= GetComponent<UIRect>() ?? sceneObject.AddComponent<UIRect>();

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var (sx, sy) = Slack();
            var p = content is null ? Vector2.Zero : content.anchoredPosition;
            return new Vector2(sx > 0f ? -p.X / sx : 0f, sy > 0f ? p.Y / sy : 0f);
        }
        set
        {
            if (content is null)
                return;
            var (sx, sy) = Slack();
            content.anchoredPosition = Clamp(new Vector2(-MathUtil.Clamp01(value.X) * sx, MathUtil.Clamp01(value.Y) * sy));
        }
    }

    public void OnScroll(UIPointerEvent pointer)
    {
        var steps = pointer.scrollDelta;
        if (content is null)
            return;
        var p = content.anchoredPosition;
        // Wheel up shows what is above: the content moves down.
        if (vertical)
            p.Y -= steps.Y * scrollSensitivity;
        if (horizontal)
            p.X += (vertical ? steps.X : steps.X + steps.Y) * scrollSensitivity;
        content.anchoredPosition = Clamp(p);
    }

    public void OnBeginDrag(UIPointerEvent pointer)
    {
        if (content is not null)
            m_DragStartContent = content.anchoredPosition;
    }

    public void OnDrag(UIPointerEvent pointer)
    {
        if (content is null)
            return;
        var moved = (pointer.position - pointer.pressPosition) / UISystem.Of(World.current).scale;
        var p = m_DragStartContent;
        if (horizontal)
            p.X += moved.X;
        if (vertical)
            p.Y += moved.Y;
        content.anchoredPosition = Clamp(p);
    }

    public void OnEndDrag(UIPointerEvent pointer)
    {
    }

    /// <summary>How far the content can move (units) beyond the viewport on each axis.</summary>
    (float x, float y) Slack()
    {
        if (content is null)
            return (0f, 0f);
        var view = rect.size;
        var size = content.size;
        return (FloatMath.Max(0f, size.X - view.X), FloatMath.Max(0f, size.Y - view.Y));
    }

    /// <summary>Content is anchored at the viewport's top-left: x from −slack to 0, y from 0 to slack.</summary>
    internal Vector2 Clamp(Vector2 p)
    {
        var (sx, sy) = Slack();
        return new Vector2(horizontal ? MathUtil.Clamp(p.X, -sx, 0f) : 0f, vertical ? MathUtil.Clamp(p.Y, 0f, sy) : 0f);
    }

    /// <summary>The content's rectangle is put at the viewport's top-left corner (anchor and pivot there).</summary>
    internal void PrepareContent()
    {
        if (content is null)
            return;
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0f, 1f);
        content.anchoredPosition = Clamp(content.anchoredPosition);
    }
}
