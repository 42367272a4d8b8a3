using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Bastionfall.Engine.Json;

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

    /// <summary>How the file is read: at most 1 MiB; faults are <see cref="DataFileException"/>s.</summary>
    public static readonly JsonFileFormat format = new("Preferences file", k_MaximumBytes);

    /// <summary>Reads the file at <paramref name="path"/> into the two maps; see <see cref="Read(ReadOnlySpan{byte}, Dictionary{string, float}, Dictionary{string, string}, string)"/>.</summary>
    public static void Read(string path, Dictionary<string, float> floats, Dictionary<string, string> strings) =>
        Read(format.ReadBytes(path), floats, strings, Path.GetFileName(path));

    /// <summary>
    /// Reads a file's bytes into the two maps; a damaged file is a <see cref="DataFileException"/>
    /// saying where and why. Fields other than the two sections are left alone.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> bytes, Dictionary<string, float> floats, Dictionary<string, string> strings,
        string fileName = k_FileName)
    {
        var newline = bytes.IndexOf((byte)'\n');
        if (newline < 0)
            throw format.Fault(fileName, "", "has no header line, so it is not a preferences file.");
        var header = bytes[..newline];
        var body = bytes[(newline + 1)..];
        var magic = Encoding.ASCII.GetBytes(k_Magic);
        if (!header.StartsWith(magic))
            throw format.Fault(fileName, "line 1", $"is not a preferences header (one starts \"{k_Magic}\").");
        var digest = Convert.ToHexStringLower(SHA256.HashData(body));
        if (!header[magic.Length..].SequenceEqual(Encoding.ASCII.GetBytes(digest)))
            throw format.Fault(fileName, "", "its contents do not match their checksum, so the file is damaged.");

        using var doc = format.Parse(format.Decode(body, fileName), fileName, firstLine: 2);
        var root = format.Root(doc, fileName);
        var floatSection = root.IfPresent("floats", Section, null);
        var stringSection = root.IfPresent("strings", Section, null);
        if (floatSection is not null)
        {
            foreach (var (key, value, place) in floatSection.Fields())
                floats[key] = JsonObjectReader.Float(floatSection, value, place);
        }
        if (stringSection is not null)
        {
            foreach (var (key, value, place) in stringSection.Fields())
                strings[key] = JsonObjectReader.Text(stringSection, value, place);
        }
    }

    static JsonObjectReader Section(JsonObjectReader r, JsonElement e, string place) => r.Object(e, place);

    static string[] Sorted(IEnumerable<string> keys)
    {
        var a = keys.ToArray();
        Array.Sort(a, StringComparer.Ordinal);
        return a;
    }
}
