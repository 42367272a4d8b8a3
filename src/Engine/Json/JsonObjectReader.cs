using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Bastionfall.Engine.Json;

/// <summary>
/// Reads the fields of one JSON object, keeping the JSON path of each for fault messages, and
/// refuses fields it was never asked for (so a misspelt optional field cannot pass unnoticed).
/// Its faults are the exceptions of the file's <see cref="JsonFileFormat"/>.
/// </summary>
public sealed class JsonObjectReader
{
    readonly JsonElement m_Object;
    readonly string m_FileName;
    readonly JsonFileFormat m_Format;
    readonly List<string> m_Asked = new();

    JsonObjectReader(JsonFileFormat format, JsonElement obj, string path, string fileName)
    {
        m_Format = format;
        m_Object = obj;
        this.path = path;
        m_FileName = fileName;
    }

    public string path { get; }

    public string fileName => m_FileName;

    public static JsonObjectReader Of(JsonFileFormat format, JsonElement e, string path, string fileName)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw format.Fault(fileName, path, $"must be an object {{ ... }}, not {Describe(e)}.");
        // Which of two same-named fields wins is up to the parser; refuse the pair instead.
        var names = new HashSet<string>();
        foreach (var p in e.EnumerateObject())
        {
            if (!names.Add(p.Name))
                throw format.Fault(fileName, path.Length == 0 ? p.Name : path + "." + p.Name, "the field is given twice.");
        }
        return new JsonObjectReader(format, e, path, fileName);
    }

    public JsonObjectReader Object(JsonElement e, string childPath) => Of(m_Format, e, childPath, m_FileName);

    public string PathOf(string field) => path.Length == 0 ? field : path + "." + field;

    public bool Has(string field)
    {
        m_Asked.Add(field);
        return m_Object.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    public T Required<T>(string field, Func<JsonObjectReader, JsonElement, string, T> read)
    {
        m_Asked.Add(field);
        if (!m_Object.TryGetProperty(field, out var v))
            throw Fault(PathOf(field), "required field is missing" + Suggestion(field, forMissing: true) + ".");
        return read(this, v, PathOf(field));
    }

    /// <summary>An absent field, or one that is null, gives <paramref name="fallback"/>.</summary>
    public T Optional<T>(string field, Func<JsonObjectReader, JsonElement, string, T> read, T fallback)
    {
        m_Asked.Add(field);
        if (!m_Object.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        return read(this, v, PathOf(field));
    }

    /// <summary>An absent field gives <paramref name="fallback"/>; a null one goes to <paramref name="read"/> like any other value.</summary>
    public T IfPresent<T>(string field, Func<JsonObjectReader, JsonElement, string, T> read, T fallback)
    {
        m_Asked.Add(field);
        return m_Object.TryGetProperty(field, out var v) ? read(this, v, PathOf(field)) : fallback;
    }

    /// <summary>Every field in file order, for an object whose names are data (a map of keys) rather than a fixed set.</summary>
    public IEnumerable<(string name, JsonElement value, string place)> Fields()
    {
        foreach (var p in m_Object.EnumerateObject())
        {
            m_Asked.Add(p.Name);
            yield return (p.Name, p.Value, PathOf(p.Name));
        }
    }

    /// <summary>Refuses the first field of the object that no one asked for.</summary>
    public void Finish()
    {
        foreach (var p in m_Object.EnumerateObject())
        {
            if (!m_Asked.Contains(p.Name))
            {
                var where = path.Length == 0 ? "the top level" : "this object";
                throw Fault(path, $"unknown field {TextExcerpt.Quoted(p.Name)} in {where}{Suggestion(p.Name, forMissing: false)}.");
            }
        }
    }

    // A near miss between a missing field and an unknown one is almost always a typo: say so.
    string Suggestion(string name, bool forMissing)
    {
        if (forMissing)
        {
            foreach (var p in m_Object.EnumerateObject())
            {
                if (IsNearMiss(p.Name, name))
                    return $" (is {TextExcerpt.Quoted(p.Name)} a misspelling of it?)";
            }
            return "";
        }
        foreach (var asked in m_Asked)
        {
            if (IsNearMiss(name, asked))
                return $" (did you mean \"{asked}\"?)";
        }
        return "";
    }

    static bool IsNearMiss(string a, string b) =>
        a != b && (string.Equals(a, b, StringComparison.OrdinalIgnoreCase) || EditDistance(a, b) <= 2);

    static int EditDistance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
            prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    public DataFileException Fault(string place, string fault) => m_Format.Fault(m_FileName, place, fault);

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text {TextExcerpt.Quoted(e.GetString())}",
        JsonValueKind.Number => $"the number {TextExcerpt.Of(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
        _ => "null",
    };

    // Value readers: each has the shape (reader, element, path) so that Required and Optional can take them.

    public static string Text(JsonObjectReader r, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.String)
            throw r.Fault(place, $"must be text in quotes, not {Describe(e)}.");
        return e.GetString();
    }

    public static bool Flag(JsonObjectReader r, JsonElement e, string place)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw r.Fault(place, $"must be true or false, not {Describe(e)}.");
        return e.GetBoolean();
    }

    public static float Number(JsonObjectReader r, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw r.Fault(place, $"must be a number, not {Describe(e)}.");
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw r.Fault(place, $"the number {TextExcerpt.Of(e.GetRawText())} is too large.");
        return (float)d;
    }

    /// <summary>
    /// A 32-bit float as the game writes one: a number, or "NaN", "Infinity" or "-Infinity",
    /// which JSON has no number for.
    /// </summary>
    public static float Float(JsonObjectReader r, JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        if (e.ValueKind != JsonValueKind.Number)
            throw r.Fault(place, $"must be a number (or \"NaN\", \"Infinity\", \"-Infinity\"), not {Describe(e)}.");
        // A number past a float's range reads as infinity; only the words above stand for that.
        if (!e.TryGetSingle(out var f) || !float.IsFinite(f))
            throw r.Fault(place, $"the number {TextExcerpt.Of(e.GetRawText())} is too large.");
        return f;
    }

    public static int WholeNumber(JsonObjectReader r, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw r.Fault(place, $"must be a whole number, not {Describe(e)}.");
        if (!e.TryGetDouble(out var d) || d != Math.Floor(d))
            throw r.Fault(place, $"must be a whole number, not {TextExcerpt.Of(e.GetRawText())}.");
        if (d < int.MinValue || d > int.MaxValue)
            throw r.Fault(place, $"the number {TextExcerpt.Of(e.GetRawText())} is too large.");
        return (int)d;
    }

    public static float? OptionalNumber(JsonObjectReader r, JsonElement e, string place) => Number(r, e, place);

    public static int? OptionalWholeNumber(JsonObjectReader r, JsonElement e, string place) => WholeNumber(r, e, place);

    public static List<T> List<T>(JsonObjectReader r, JsonElement e, string place, Func<JsonObjectReader, JsonElement, string, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw r.Fault(place, $"must be a list [ ... ], not {Describe(e)}.");
        var list = new List<T>(e.GetArrayLength());
        var i = 0;
        foreach (var child in e.EnumerateArray())
        {
            list.Add(item(r, child, $"{place}[{i.ToString(CultureInfo.InvariantCulture)}]"));
            i++;
        }
        return list;
    }

    public static List<string> TextList(JsonObjectReader r, JsonElement e, string place) => List(r, e, place, Text);

    public static Vector3 Vector3(JsonObjectReader r, JsonElement e, string place)
    {
        var n = Numbers(r, e, place, 3, 3, "[x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    public static Vector3? OptionalVector3(JsonObjectReader r, JsonElement e, string place) => Vector3(r, e, place);

    /// <summary>A point in the plane, written [x, y].</summary>
    public static Vector2 Vector2(JsonObjectReader r, JsonElement e, string place)
    {
        var n = Numbers(r, e, place, 2, 2, "[x, y]");
        return new Vector2(n[0], n[1]);
    }

    /// <summary>Two whole numbers, written [x, y].</summary>
    public static (int x, int y) WholePair(JsonObjectReader r, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw r.Fault(place, $"must be a list of 2 whole numbers [x, y], not {Describe(e)}.");
        return (WholeNumber(r, e[0], place + "[0]"), WholeNumber(r, e[1], place + "[1]"));
    }

    /// <summary>A colour written [r, g, b] or [r, g, b, a], each from 0 to 1.</summary>
    public static Color Colour(JsonObjectReader r, JsonElement e, string place)
    {
        var n = Numbers(r, e, place, 3, 4, "[r, g, b] or [r, g, b, a]");
        for (var i = 0; i < n.Length; i++)
        {
            if (n[i] < 0f || n[i] > 1f)
                throw r.Fault($"{place}[{i}]", $"a colour component must be between 0 and 1 (it is {n[i].ToString(CultureInfo.InvariantCulture)}).");
        }
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    public static Color? OptionalColour(JsonObjectReader r, JsonElement e, string place) => Colour(r, e, place);

    public static float[] Numbers(JsonObjectReader r, JsonElement e, string place, int min, int max, string form)
    {
        var count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (count < min || count > max)
        {
            var what = min == max ? $"{min} numbers" : $"{min} or {max} numbers";
            throw r.Fault(place, $"must be a list of {what} {form}, not {Describe(e)}{(count >= 0 ? $" of {count}" : "")}.");
        }
        var n = new float[count];
        for (var i = 0; i < count; i++)
            n[i] = Number(r, e[i], $"{place}[{i}]");
        return n;
    }

    /// <summary>One of a fixed set of words; the message lists them.</summary>
    public static Func<JsonObjectReader, JsonElement, string, T> Choice<T>(params (string word, T value)[] choices) =>
        (r, e, place) =>
        {
            var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            foreach (var (word, value) in choices)
            {
                if (word == text)
                    return value;
            }
            var words = string.Join(", ", choices.Select(c => $"\"{c.word}\""));

            throw r.Fault(place, $"must be one of {words}, not {Describe(e)}.");
        };
}
