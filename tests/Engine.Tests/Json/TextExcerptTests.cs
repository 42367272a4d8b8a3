using Bastionfall.Engine.Json;
using Xunit;

namespace Bastionfall.Engine.Tests.Json;

public sealed class TextExcerptTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\r\tand a tab", "two\\nlines\\r\\tand a tab")]
    [InlineData("bell\u0007", "bell\\u0007")]
    [InlineData("pair \ud83d\ude00 kept", "pair \ud83d\ude00 kept")]
    [InlineData("line\u2028separator", "line\\u2028separator")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Outside_text_is_quoted_on_one_line_with_escapes(string text, string excerpt) =>
        Assert.Equal(excerpt, TextExcerpt.Of(text));

    [Fact]
    public void Long_text_is_cut_to_the_length_with_an_ellipsis()
    {
        var text = new string('a', 5000) + "\n";
        Assert.Equal(new string('a', 40) + "…", TextExcerpt.Of(text));
        Assert.Equal("\"abc…\"", TextExcerpt.Quoted("abcdef", 3));
        // Escapes count at their written length, and the cut never splits a surrogate pair.
        Assert.Equal("\\n\\n…", TextExcerpt.Of("\n\n\n", 4));
        Assert.Equal("\\u0001\\u0001…", TextExcerpt.Of(new string('\u0001', 100), 12));
        Assert.Equal("a\ud83d\ude00…", TextExcerpt.Of("a\ud83d\ude00b", 2));
        // A lone surrogate is no character; it is shown as its escape.
        Assert.Equal("lone \\ud800 high", TextExcerpt.Of("lone \ud800 high"));
    }
}
