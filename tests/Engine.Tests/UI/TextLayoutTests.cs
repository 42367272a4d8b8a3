/*
 * Checks glyph positions, line breaks and alignment of text laid out with a real font, without a
 * world or a canvas. Each test calls Lay, which builds a fresh TextLayout in a box 200 high, and
 * reads its measurements.
 */
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>
    /// Shared by the tests and loaded from beside the test binaries, so the font file must be in
    /// the output folder.
    /// </summary>
    static readonly FontFace s_Font = FontFace.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"));

    static TextLayout Lay(string text, float size, float width = 1000f, bool wrap = false, TextAnchor align = TextAnchor.UpperLeft)
    {
        var layout = new TextLayout();
        layout.Build(text, s_Font, size, width, 200f, align, wrap);
        return layout;
    }

    [Fact]
    public void Text_grows_with_its_size_and_kerning_and_glyph_positions_are_whole_pixels()
    {
        var small = Lay("Bastionfall", 20f);
        var large = Lay("Bastionfall", 40f);
        // A range rather than exactly 2, since positions are rounded to whole pixels at each size.
        Assert.InRange(large.width / small.width, 1.9f, 2.1f);
        Assert.Equal(11, small.glyphCount);
        for (var i = 1; i < small.glyphCount; i++)
        {
            Assert.True(small.X(i) > small.X(i - 1));
            Assert.Equal(FloatMath.Round(small.X(i)), small.X(i));
        }
        // Ink sits inside the line: capitals reach up near the top, nothing below the descender.
        Assert.InRange(small.inkTop, 0f, 6f);
        Assert.InRange(small.inkBottom, 10f, 20f);
        // Kerning draws A and V together, so the pair is narrower than its parts.
        Assert.True(Lay("AV", 40f).width < Lay("A", 40f).width + Lay("V", 40f).width);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_to_fit_keeps_long_words_whole_and_newlines_always_break()
    {
        var one = Lay("Range ring", 20f);
        var wrapped = Lay("Range ring and more", 20f, one.width + 1f, wrap: true);
        Assert.Equal(2, wrapped.lineCount);
        Assert.True(wrapped.width <= one.width + 1f);
        Assert.Equal(0f, wrapped.X(11)); // "and" starts the second line
        // One word wider than the 10 pixel box stays on one line.
        Assert.Equal(1, Lay("Unbreakable", 20f, 10f, wrap: true).lineCount);
        // The empty line between the two newlines counts as well.
        Assert.Equal(4, Lay("a\nb\n\nc", 20f).lineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f)]
    [InlineData(TextAnchor.UpperRight, 1f)]
    public void Alignment_moves_each_line_inside_the_box(TextAnchor anchor, float fraction)
    {
        var l = Lay("Sell", 24f, 300f, align: anchor);
        // The line starts at its fraction of the free width, give or take a pixel for rounding.
        Assert.InRange(l.X(0), (300f - l.width) * fraction - 1f, (300f - l.width) * fraction + 1f);
    }
}
