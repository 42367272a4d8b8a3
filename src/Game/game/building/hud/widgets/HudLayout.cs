/*
 * Computes positions and sizes from a lower-left corner, a size and a scale, and writes them
 * straight to the boxes, images and labels. Fixed paddings and font sizes are multiplied by the
 * scale, while fractions of the height follow the given size. Missing parts are skipped.
 */
using System.Numerics;
using Bastionfall.Engine.UI;

namespace TowerDefense.UI.HUD;

/// <summary>Where the parts of the level's buttons go inside their rectangles, at an interface scale.</summary>
public static class HudLayout
{
    public static void Text(Label label, Vector2 lowerLeft, float size)
    {
        if (label is null)
            return;
        label.anchor = TextAnchor.LowerLeft;
        label.position = lowerLeft;
        label.fontSize = size;
    }

    public static void PlaceButton(HudButton button, Vector2 lowerLeft, Vector2 size, float scale, Label caption = null)
    {
        if (button?.box is null)
            return;
        button.box.position = lowerLeft;
        button.box.size = size;
        caption ??= button.GetComponentInChildren<Label>(includeInactive: true);
        // Half the font size below the middle, to centre the line: height 40 at scale 1 puts it at
        // 20 - 9 = 11.
        Text(caption, lowerLeft + new Vector2(10f * scale, size.Y * 0.5f - 9f * scale), 18f * scale);
    }

    /// <summary>Icon square on the left; the name above the cost on its right.</summary>
    public static void PlaceSpawnButton(TowerSpawnButton b, Vector2 lowerLeft, Vector2 size, float scale)
    {
        if (b.box is not null)
        {
            b.box.position = lowerLeft;
            b.box.size = size;
        }
        if (b.buyButton?.box is not null)
        {
            b.buyButton.box.position = lowerLeft;
            b.buyButton.box.size = size;
        }
        var pad = 4f * scale;
        var iconSide = size.Y - 2f * pad;
        if (b.towerIcon is not null)
        {
            b.towerIcon.position = lowerLeft + new Vector2(pad, pad);
            b.towerIcon.size = new Vector2(iconSide, iconSide);
        }
        // Left padding, icon, then a gap of two paddings: height 60 at scale 1 gives a 52 icon and
        // text 64 from the left edge.
        var textX = lowerLeft.X + iconSide + 3f * pad;
        Text(b.nameText, new Vector2(textX, lowerLeft.Y + size.Y * 0.52f), 17f * scale);
        if (b.energyIcon is not null)
        {
            b.energyIcon.position = new Vector2(textX, lowerLeft.Y + size.Y * 0.17f);
            b.energyIcon.size = new Vector2(11f * scale, 11f * scale);
        }
        // Shifted 18 to clear the 11-wide energy icon, leaving a gap of 7 at scale 1.
        Text(b.buttonText, new Vector2(textX + 18f * scale, lowerLeft.Y + size.Y * 0.14f), 17f * scale);
    }
}
