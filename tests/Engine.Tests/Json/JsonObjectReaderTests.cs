/*
 * Checks how JsonObjectReader fetches fields from a parsed object: required, optional and
 * if-present reads, floats, and maps with free field names. Read parses a short text, hands the
 * root reader to a lambda and returns its result; Refusal captures the message when that fails.
 * Expected messages include the field's place, so they also pin how paths are built.
 */
using Bastionfall.Engine.Json;
using Xunit;

namespace Bastionfall.Engine.Tests.Json;

public sealed class JsonObjectReaderTests
{
    static readonly JsonFileFormat s_Format = new("Test file");

    /// <summary>
    /// The document is disposed on return, so the lambda must hand back finished values, not
    /// elements or readers that still depend on it.
    /// </summary>
    static T Read<T>(string json, Func<JsonObjectReader, T> read)
    {
        using var doc = s_Format.Parse(json, "t.json");
        return read(s_Format.Root(doc, "t.json"));
    }

    static string Refusal(Action read) => Assert.IsAssignableFrom<DataFileException>(Record.Exception(read)).Message;

    /// <summary>
    /// Includes the edges of the range: the largest float, and 1E-45, which rounds to the smallest
    /// one above zero.
    /// </summary>
    public static TheoryData<string, float> Floats() => new()
    {
        { "0.1", 0.1f },
        { "1250", 1250f },
        { "3.4028235E+38", float.MaxValue },
        { "1E-45", float.Epsilon },
        { "-0", -0f },
        { "\"Infinity\"", float.PositiveInfinity },
        { "\"-Infinity\"", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_is_read_as_the_game_wrote_it(string json, float expected)
    {
        var f = Read($"{{\"v\":{json}}}", r => r.Required("v", JsonObjectReader.Float));
        // Compares bits because -0f equals 0f as a number, and a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(f));
    }

    /// <summary>
    /// Kept out of the table because NaN has many bit patterns, so comparing bits could fail on a
    /// correct result.
    /// </summary>
    [Fact]
    public void A_float_written_as_nan_is_nan() =>
        Assert.True(float.IsNaN(Read("{\"v\":\"NaN\"}", r => r.Required("v", JsonObjectReader.Float))));

    /// <summary>
    /// 1e39 is valid JSON but beyond the float maximum of about 3.4e38; it must be refused, not
    /// turned into infinity. The special names are matched by case, so "nan" is plain text.
    /// </summary>
    public static TheoryData<string, string> BadFloats() => new()
    {
        { "1e39", "Test file \"t.json\": v: the number 1e39 is too large." },
        { "-1e39", "Test file \"t.json\": v: the number -1e39 is too large." },
        { "\"nan\"", "Test file \"t.json\": v: must be a number (or \"NaN\", \"Infinity\", \"-Infinity\"), not the text \"nan\"." },
        { "true", "Test file \"t.json\": v: must be a number (or \"NaN\", \"Infinity\", \"-Infinity\"), not true." },
        { "null", "Test file \"t.json\": v: must be a number (or \"NaN\", \"Infinity\", \"-Infinity\"), not null." },
    };

    /// <summary>
    /// Reads through IfPresent with a fallback of 0 to show that a bad value, null included, is
    /// refused and not replaced by the fallback.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFloats))]
    public void A_value_a_float_cannot_hold_is_refused_at_its_place(string json, string message) =>
        Assert.Equal(message, Refusal(() => Read($"{{\"v\":{json}}}", r => r.IfPresent("v", JsonObjectReader.Float, 0f))));

    [Fact]
    public void If_present_keeps_the_fallback_only_for_an_absent_field_where_optional_also_takes_null()
    {
        Assert.Equal("x", Read("{}", r => r.IfPresent("a", JsonObjectReader.Text, "x")));
        Assert.Equal("x", Read("{\"a\":null}", r => r.Optional("a", JsonObjectReader.Text, "x")));
        Assert.Equal("Test file \"t.json\": a: must be text in quotes, not null.",
            Refusal(() => Read("{\"a\":null}", r => r.IfPresent("a", JsonObjectReader.Text, "x"))));
    }

    [Fact]
    public void The_fields_of_a_map_come_in_file_order_with_their_places_and_count_as_asked()
    {
        var fields = Read("{\"m\":{\"b\":1,\"a.c\":2}}", r =>
        {
            var m = r.Required("m", (p, e, at) => p.Object(e, at));
            // ToList runs the query at once, before Finish and while the document is still open.
            // Going through the fields counts as asking for them, so Finish accepts both though
            // neither was read by name. A dot inside a name is not escaped in its place: "a.c"
            // under m gives m.a.c.
            var list = m.Fields().Select(f => (f.name, f.value.GetInt32(), f.place)).ToList();
            m.Finish();
            r.Finish();
            return list;
        });
        Assert.Equal(new[] { ("b", 1, "m.b"), ("a.c", 2, "m.a.c") }, fields);
    }
}
