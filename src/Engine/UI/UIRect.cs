using System.Numerics;

namespace Bastionfall.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's, in interface units (pixels divided
/// by the interface scale), y up. The anchors are fractions of the parent's rectangle; the pivot
/// is the point of this rectangle that <see cref="anchoredPosition"/> places, measured from the
/// anchors' reference point; <see cref="sizeDelta"/> is the size beyond the anchors' span (the
/// whole size when both anchors are equal). The layout pass computes <see cref="screenRect"/>.
/// </summary>
public sealed class UIRect : Component
{
    // The layout pass's list of this object's interface parts.
    internal UINodeParts m_Parts;

    internal override void EngineCreated()
    {
        base.EngineCreated();
        UINodeParts.Changed();
    }

    internal override void EngineDestroyed()
    {
        base.EngineDestroyed();
        UINodeParts.Changed();
    }

    // PERF: properties, so a change is counted and a layout pass with nothing changed can be skipped.
    [Authored] Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [Authored] Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [Authored] Vector2 m_Pivot = new(0.5f, 0.5f);
    [Authored] Vector2 m_AnchoredPosition;
    [Authored] Vector2 m_SizeDelta = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set => UIChanges.Set(ref m_AnchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set => UIChanges.Set(ref m_AnchorMax, value);
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set => UIChanges.Set(ref m_Pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get => m_AnchoredPosition;
        set => UIChanges.Set(ref m_AnchoredPosition, value);
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set => UIChanges.Set(ref m_SizeDelta, value);
    }

    // The parent rectangle (units) and scale of the last layout, for placing by screen point.
    internal ScreenRect m_ParentUnits;
    internal float m_Scale = 1f;

    /// <summary>Where the last layout put this rectangle, in screen pixels.</summary>
    public ScreenRect screenRect { get; internal set; }

    /// <summary>The rectangle's size in units as last laid out.</summary>
    public Vector2 size => new(screenRect.width / m_Scale, screenRect.height / m_Scale);

    /// <summary>Fills the parent, inset by the given units on each side.</summary>
    public UIRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-left - right, -bottom - top);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>A fixed size with anchors and pivot both at <paramref name="anchor"/> (such as (0, 1), the top-left), offset by <paramref name="position"/>.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Moves the rectangle so its pivot sits at a screen point in pixels (a panel that follows something).</summary>
    public void SetScreenPosition(Vector2 pixels)
    {
        var p = m_ParentUnits;
        var refX = p.x + p.width * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X);
        var refY = p.y + p.height * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y);
        anchoredPosition = new Vector2(pixels.X / m_Scale - refX, pixels.Y / m_Scale - refY);
        screenRect = Compute(p, m_Scale);
    }

    /// <summary>This rectangle in units inside <paramref name="parent"/> (units), as pixels at <paramref name="scale"/>.</summary>
    internal ScreenRect Compute(ScreenRect parent, float scale)
    {
        var ax0 = parent.x + parent.width * anchorMin.X;
        var ax1 = parent.x + parent.width * anchorMax.X;
        var ay0 = parent.y + parent.height * anchorMin.Y;
        var ay1 = parent.y + parent.height * anchorMax.Y;
        var w = ax1 - ax0 + sizeDelta.X;
        var h = ay1 - ay0 + sizeDelta.Y;
        var px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        var py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new ScreenRect((px - w * pivot.X) * scale, (py - h * pivot.Y) * scale, w * scale, h * scale);
    }
}
