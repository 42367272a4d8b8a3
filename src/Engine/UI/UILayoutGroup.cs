using System.Numerics;

namespace Bastionfall.Engine.UI;

/// <summary>
/// Places its active children's rectangles one after another (each keeps its own
/// <see cref="UIRect.sizeDelta"/> as its size) inside its padding, with <see cref="spacing"/>
/// between them; <see cref="fitContent"/> sizes the group itself to hold them all. Children get
/// anchors and pivot at their top-left; an object with <see cref="UILayoutIgnore"/> is left alone.
/// </summary>
public abstract class UILayoutGroup : UIPart
{
    // PERF: properties, so the layout pass knows when it must run again (see UIChanges).
    [Authored] float m_PaddingLeft, m_PaddingRight, m_PaddingTop, m_PaddingBottom;
    [Authored] float m_Spacing;
    [Authored] TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;
    [Authored] bool m_FitContent;
    [Authored] bool m_ExpandChildren;

    public float paddingLeft
    {
        get => m_PaddingLeft;
        set => UIChanges.Set(ref m_PaddingLeft, value);
    }

    public float paddingRight
    {
        get => m_PaddingRight;
        set => UIChanges.Set(ref m_PaddingRight, value);
    }

    public float paddingTop
    {
        get => m_PaddingTop;
        set => UIChanges.Set(ref m_PaddingTop, value);
    }

    public float paddingBottom
    {
        get => m_PaddingBottom;
        set => UIChanges.Set(ref m_PaddingBottom, value);
    }

    public float spacing
    {
        get => m_Spacing;
        set => UIChanges.Set(ref m_Spacing, value);
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment
    {
        get => m_ChildAlignment;
        set => UIChanges.Set(ref m_ChildAlignment, value);
    }

    public bool fitContent
    {
        get => m_FitContent;
        set => UIChanges.Set(ref m_FitContent, value);
    }

    /// <summary>Stretches children across the group (heights in a row, widths in a column).</summary>
    public bool expandChildren
    {
        get => m_ExpandChildren;
        set => UIChanges.Set(ref m_ExpandChildren, value);
    }

    /// <summary>The size (units) the children need, padding included.</summary>
    internal abstract Vector2 ContentSize(Transform self);

    /// <summary>Sets the children's rectangles inside a group of <paramref name="size"/> units.</summary>
    internal abstract void Arrange(Transform self, Vector2 size);

    internal static bool Takes(Transform child, out UIRect rect)
    {
        rect = null;
        var obj = child.sceneObject;
        if (!obj.activeSelf)
            return false;
        foreach (var c in obj.m_Components)
        {
            if (c is UILayoutIgnore)
                return false;
            if (c is UIRect r)
                rect = r;
        }
        return rect is not null;
    }

    /// <summary>Puts a child's top-left corner at (x, y) units right and down from the group's top-left.</summary>
    internal static void PlaceTopLeft(UIRect child, float x, float y, Vector2 size)
    {
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        child.anchoredPosition = new Vector2(x + child.pivot.X * size.X, -y - (1f - child.pivot.Y) * size.Y);
    }

    internal static (float column, float row) Alignment(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}

/// <summary>Marks an object that its parent's layout group leaves where it is.</summary>
public sealed class UILayoutIgnore : Component
{
    internal override void EngineCreated()
    {
        base.EngineCreated();
        UIChanges.Mark();
    }

    internal override void EngineDestroyed()
    {
        base.EngineDestroyed();
        UIChanges.Mark();
    }
}

/// <summary>Children left to right (a row), or top to bottom with <see cref="UIColumnLayout"/>.</summary>
public class UIRowLayout : UILayoutGroup
{
    internal virtual bool vertical => false;

    internal override Vector2 ContentSize(Transform self)
    {
        float along = 0f, across = 0f;
        var n = 0;
        foreach (var t in self.m_Children)
        {
            if (!Takes(t, out var r))
                continue;
            var s = UISystem.SizeOf(r);
            along += vertical ? s.Y : s.X;
            across = FloatMath.Max(across, vertical ? s.X : s.Y);
            n++;
        }
        if (n > 1)
            along += spacing * (n - 1);
        return vertical
            ? new Vector2(across + paddingLeft + paddingRight, along + paddingTop + paddingBottom)
            : new Vector2(along + paddingLeft + paddingRight, across + paddingTop + paddingBottom);
    }

    internal override void Arrange(Transform self, Vector2 size)
    {
        var need = ContentSize(self);
        var (ax, ay) = Alignment(childAlignment);
        var innerW = size.X - paddingLeft - paddingRight;
        var innerH = size.Y - paddingTop - paddingBottom;
        var pos = vertical ? paddingTop + (size.Y - need.Y) * ay : paddingLeft + (size.X - need.X) * ax;
        foreach (var t in self.m_Children)
        {
            if (!Takes(t, out var r))
                continue;
            var s = UISystem.SizeOf(r);
            if (vertical)
            {
                if (expandChildren)
                    s.X = innerW;
                PlaceTopLeft(r, paddingLeft + (innerW - s.X) * ax, pos, s);
                pos += s.Y + spacing;
            }
            else
            {
                if (expandChildren)
                    s.Y = innerH;
                PlaceTopLeft(r, pos, paddingTop + (innerH - s.Y) * ay, s);
                pos += s.X + spacing;
            }
        }
    }
}

/// <summary>Children top to bottom.</summary>
public sealed class UIColumnLayout : UIRowLayout
{
    internal override bool vertical => true;
}

/// <summary>
/// Children in cells of <see cref="cellSize"/>, filling rows left to right, top to bottom:
/// <see cref="columns"/> a row, or as many as fit the width when 0.
/// </summary>
public sealed class UIGridLayout : UILayoutGroup
{
    [Authored] Vector2 m_CellSize = new(80f, 80f);
    [Authored] float m_RowSpacing;
    [Authored] int m_Columns;

    public Vector2 cellSize
    {
        get => m_CellSize;
        set => UIChanges.Set(ref m_CellSize, value);
    }

    public float rowSpacing
    {
        get => m_RowSpacing;
        set => UIChanges.Set(ref m_RowSpacing, value);
    }

    public int columns
    {
        get => m_Columns;
        set => UIChanges.Set(ref m_Columns, value);
    }

    int Columns(float width, int count)
    {
        if (columns > 0)
            return columns;
        var fit = (int)FloatMath.Floor((width - paddingLeft - paddingRight + spacing) / FloatMath.Max(1f, cellSize.X + spacing));
        return Math.Clamp(fit, 1, Math.Max(1, count));
    }

    static int Count(Transform self)
    {
        var n = 0;
        foreach (var t in self.m_Children)
        {
            if (Takes(t, out _))
                n++;
        }
        return n;
    }

    internal override Vector2 ContentSize(Transform self)
    {
        var n = Count(self);
        var width = self.sceneObject.TryGetComponent<UIRect>(out var own) ? UISystem.SizeOf(own).X : 0f;
        var cols = Columns(width, n);
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var usedCols = Math.Min(cols, n);
        return new Vector2(
            paddingLeft + paddingRight + usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing,
            paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * rowSpacing);
    }

    internal override void Arrange(Transform self, Vector2 size)
    {
        var n = Count(self);
        var cols = Columns(size.X, n);
        var i = 0;
        foreach (var t in self.m_Children)
        {
            if (!Takes(t, out var r))
                continue;
            var col = i % cols;
            var row = i / cols;
            PlaceTopLeft(r, paddingLeft + col * (cellSize.X + spacing), paddingTop + row * (cellSize.Y + rowSpacing), cellSize);
            i++;
        }
    }
}
