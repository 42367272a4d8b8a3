/*
 * Checks that a UIText given a number through SetNumber ends up with the same characters, glyph
 * positions and width as one given the equivalent string through its text property. Readout makes
 * the text elements inside the shared UI fixture; a test sets a value, runs m_UI.Layout() and only
 * then reads the layout. Further tests switch one element between numbers and strings, and measure
 * what repeated changes allocate.
 */
using System.Globalization;
using System.Numerics;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.UI;

public sealed class UITextNumberTests : IDisposable
{
    readonly UIFixture m_UI = new();

    public void Dispose() => m_UI.Dispose();

    UIText Readout(string name) =>
        m_UI.Rect(name, Vector2.Zero, Vector2.Zero, new Vector2(300f, 40f)).sceneObject.AddComponent<UIText>();

    /// <summary>
    /// A null and an empty prefix must both leave the bare number, and a prefix goes ahead of the
    /// sign, so -3 with "+" reads "+-3". int.MinValue matters because its magnitude does not fit in
    /// an int.
    /// </summary>
    public static TheoryData<int, string> Numbers => new()
    {
        { 0, null },
        { 7, null },
        { -42, null },
        { int.MinValue, null },
        { int.MaxValue, null },
        { 250, "$" },
        { -3, "+" },
        { 1000, "" },
        { 12, "Wave " },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_reads_and_lays_out_as_its_string_would(int value, string prefix)
    {
        var expected = prefix + value.ToString(CultureInfo.InvariantCulture);
        var byString = Readout("String");
        var byNumber = Readout("Number");
        // A longer text first: the number must replace it whole.
        byNumber.text = "a much longer text than any number";
        m_UI.Layout();

        byString.text = expected;
        byNumber.SetNumber(value, prefix);
        m_UI.Layout();

        Assert.Equal(expected, byNumber.chars.ToString());
        var a = byString.layout;
        var b = byNumber.layout;
        // Counts come first because the loop indexes both layouts by a's count; glyphs left over
        // from the longer text would show up here.
        Assert.Equal(a.glyphCount, b.glyphCount);
        for (var i = 0; i < a.glyphCount; i++)
        {
            Assert.Equal(a.CodePoint(i), b.CodePoint(i));
            Assert.Equal(a.X(i), b.X(i));
            Assert.Equal(a.Y(i), b.Y(i));
        }
        Assert.Equal(a.width, b.width);
        Assert.Equal(expected, byNumber.text);
    }

    [Fact]
    public void A_float_shows_as_its_invariant_string()
    {
        var t = Readout("Health");
        t.SetNumber(12.5f);
        Assert.Equal("12.5", t.chars.ToString());
        t.SetNumber(-0.25f, "x");
        Assert.Equal("x-0.25", t.text);
    }

    [Fact]
    public void Each_change_is_laid_out_again_and_a_string_set_after_a_number_wins()
    {
        var t = Readout("Money");
        t.SetNumber(5);
        m_UI.Layout();
        Assert.Equal('5', t.layout.CodePoint(0));
        t.SetNumber(9);
        m_UI.Layout();
        Assert.Equal('9', t.layout.CodePoint(0));

        var shown = t.text;
        t.text = shown; // the same string back changes nothing
        t.text = "Sold";
        m_UI.Layout();
        Assert.Equal(4, t.layout.glyphCount);
        Assert.Equal("Sold", t.chars.ToString());

        // The element showed 9 before "Sold", so the repeated 9 must not be taken for an unchanged
        // value.
        t.SetNumber(9);
        m_UI.Layout();
        Assert.Equal(1, t.layout.glyphCount);
    }

    [Fact]
    public void Changing_a_number_readout_allocates_nothing_once_warm()
    {
        var t = Readout("Money");
        // Rounds, not one loop: a first call or a method compiled again may allocate once, a string per change would every round.
        var least = long.MaxValue;
        for (var round = 0; round < 6; round++)
        {
            // The counter is per thread, so work on other threads does not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 500; i++)
            {
                // With unchecked int arithmetic the value wraps: i = 214 gives -7,485,574 and i =
                // 215 gives 2,514,417, so both signs and many lengths pass through.
                t.SetNumber(int.MinValue + i * 9_999_991, "$");
                m_UI.Layout();
                t.SetNumber(i * 0.25f - 100f);
                m_UI.Layout();
            }
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }
}
