using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Bastionfall.Engine;

/// <summary>
/// The preferences file's format: a header line carrying the SHA-256 of the body, then the body, a
/// JSON object {"floats":{…},"strings":{…}} with keys in ordinal order. The digest is what tells a
/// damaged file from one that merely parses.
/// </summary>
public static class PreferencesFile
{
    public const string k_FileName = "preferences";
    public const int k_MaximumBytes = 1 << 20;
    const string k_Magic = "bastionfall-preferences 1 sha256=";

    public static byte[] Write(IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, string> strings)
    {
        var body = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteStartObject("floats");
            foreach (var key in Sorted(floats.Keys))
            {
                var v = floats[key];
                if (float.IsFinite(v))
                    w.WriteNumber(key, v);
                else
                    w.WriteString(key, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var key in Sorted(strings.Keys))
                w.WriteString(key, strings[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var header = Encoding.ASCII.GetBytes(k_Magic + Convert.ToHexStringLower(SHA256.HashData(body.WrittenSpan)) + "\n");
        var bytes = new byte[header.Length + body.WrittenCount];
        header.CopyTo(bytes, 0);
        body.WrittenSpan.CopyTo(bytes.AsSpan(header.Length));
        return bytes;
    }

    /// <summary>Reads a file's bytes into the two maps; a damaged file is an <see cref="InvalidDataException"/> saying why.</summary>
    public static void Read(ReadOnlySpan<byte> bytes, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        var newline = bytes.IndexOf((byte)'\n');
        if (newline < 0)
            throw new InvalidDataException("it has no header line");
        var header = bytes[..newline];
        var body = bytes[(newline + 1)..];
        var magic = Encoding.ASCII.GetBytes(k_Magic);
        if (!header.StartsWith(magic))
            throw new InvalidDataException("its header is not a preferences header");
        var digest = Convert.ToHexStringLower(SHA256.HashData(body));
        if (!header[magic.Length..].SequenceEqual(Encoding.ASCII.GetBytes(digest)))
            throw new InvalidDataException("its contents do not match their checksum");

        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("its body is not a JSON object");
            foreach (var p in Section(root, "floats"))
                floats[p.Name] = ReadFloat(p);
            foreach (var p in Section(root, "strings"))
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"the string \"{p.Name}\" is not a string");
                strings[p.Name] = p.Value.GetString();
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("its body is not valid JSON: " + e.Message, e);
        }
    }

    static JsonElement.ObjectEnumerator Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
            return default;
        if (section.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{name}\" is not an object");
        return section.EnumerateObject();
    }

    static float ReadFloat(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
            return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new InvalidDataException($"the float \"{p.Name}\" is not a number a float can hold");
    }

    static string[] Sorted(IEnumerable<string> keys)
    {
        var a = keys.ToArray();
        Array.Sort(a, StringComparer.Ordinal);
        return a;
    }
}
