using System.Numerics;
using Bastionfall.Engine.UI;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// Where a label's text sits on the screen. The position is a pixel offset, y up, from the anchor
/// corner or edge of the screen, and the anchor is also the point of the text placed there: an
/// upper-right label hangs down and to the left of the upper-right corner, a centred one is
/// centred on the middle of the screen.
/// </summary>
public static class LabelLayout
{
    /// <summary>The lower-left corner of text of <paramref name="textSize"/> pixels, from the screen's lower-left.</summary>
    public static Vector2 LowerLeft(TextAnchor anchor, Vector2 position, Vector2 textSize, int screenWidth, int screenHeight)
    {
        var (column, row) = Cell(anchor);
        var ax = column * 0.5f * screenWidth + position.X;
        var ay = row * 0.5f * screenHeight + position.Y;
        return new Vector2(ax - column * 0.5f * textSize.X, ay - row * 0.5f * textSize.Y);
    }

    /// <summary>Column 0–2 from the left, row 0–2 from the bottom.</summary>
    static (int column, int row) Cell(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0, 2),
        TextAnchor.UpperCenter => (1, 2),
        TextAnchor.UpperRight => (2, 2),
        TextAnchor.MiddleLeft => (0, 1),
        TextAnchor.MiddleCenter => (1, 1),
        TextAnchor.MiddleRight => (2, 1),
        TextAnchor.LowerLeft => (0, 0),
        TextAnchor.LowerCenter => (1, 0),
        _ => (2, 0),
    };
}
