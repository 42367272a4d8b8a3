/*
 * Checks LabelLayout.LowerLeft, which turns an anchor, an offset, a text size and a screen size
 * into the lower-left corner of the text, with y growing upwards.
 */
using System.Numerics;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.Rendering;

public sealed class LabelLayoutTests
{
    // A 100 × 20 text on a 1280 × 720 screen, pushed 10 right and 5 up from its anchor.
    [Theory]
    [InlineData(TextAnchor.LowerLeft, 10f, 5f)]
    [InlineData(TextAnchor.LowerCenter, 600f, 5f)]
    [InlineData(TextAnchor.LowerRight, 1190f, 5f)]
    [InlineData(TextAnchor.MiddleLeft, 10f, 355f)]
    [InlineData(TextAnchor.MiddleCenter, 600f, 355f)]
    [InlineData(TextAnchor.MiddleRight, 1190f, 355f)]
    [InlineData(TextAnchor.UpperLeft, 10f, 705f)]
    [InlineData(TextAnchor.UpperCenter, 600f, 705f)]
    [InlineData(TextAnchor.UpperRight, 1190f, 705f)]
    public void The_anchor_is_both_the_screen_point_and_the_point_of_the_text_placed_on_it(TextAnchor anchor, float left, float bottom)
    {
        // Per axis the corner is anchor fraction × (screen − text) + offset. For MiddleCenter that
        // is (1280 − 100) / 2 + 10 = 600 and (720 − 20) / 2 + 5 = 355.
        var corner = LabelLayout.LowerLeft(anchor, new Vector2(10f, 5f), new Vector2(100f, 20f), 1280, 720);

        Assert.Equal(new Vector2(left, bottom), corner);
    }

    [Fact]
    public void A_title_offset_down_from_the_upper_left_hangs_below_the_top_edge()
    {
        // The corner lands at y = 720 − 40 − 20 = 660, so adding the 40 of height gives a top of
        // 700.
        var corner = LabelLayout.LowerLeft(TextAnchor.UpperLeft, new Vector2(24f, -20f), new Vector2(200f, 40f), 1280, 720);

        // Its top is 20 pixels under the top of the screen.
        Assert.Equal(720f - 20f, corner.Y + 40f);
        Assert.Equal(24f, corner.X);
    }
}
