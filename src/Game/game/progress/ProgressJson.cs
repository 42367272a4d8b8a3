using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Bastionfall.Engine.Json;
using Core.Data;
using Core.Game;
using static Bastionfall.Engine.Json.JsonObjectReader;

/// <summary>
/// Every JSON file the progress code reads or writes: the saved-game record, the level list and the
/// settings file. Each is read through the engine's JSON layer, so its faults name the file, the
/// place and the fault, and the same limits hold as for level files.
/// </summary>
public static class ProgressJson
{
    /// <summary>UTF-8 without a byte-order mark, refusing bytes that are not UTF-8.</summary>
    public static readonly UTF8Encoding k_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A larger file is damaged, not read; a real one is a few kilobytes.</summary>
    public const int k_MaximumFileBytes = 1 << 20;

    /// <summary>The saved game's record, once deciphered; also how its file is read from disk.</summary>
    public static readonly JsonFileFormat savedGame = new("Saved game", k_MaximumFileBytes);

    public static readonly JsonFileFormat levelList = new("Level list", k_MaximumFileBytes);

    /// <summary>The settings file holds the hidden panel's values, so its faults never quote it.</summary>
    public static readonly JsonFileFormat settings = new("Settings file", k_MaximumFileBytes) { secret = true };

    static readonly JsonSerializerOptions s_Record = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Only non-finite volumes need this; JSON has no number for them.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string WriteRecord<T>(T data) => JsonSerializer.Serialize(data, s_Record);

    /// <summary>The record in <paramref name="text"/>, read from the file <paramref name="fileName"/>; a text that is not one is a <see cref="DataFileException"/>.</summary>
    public static T ReadRecord<T>(string text, string fileName) where T : IJsonRecord, new()
    {
        using var doc = savedGame.Parse(text, fileName);
        var data = new T();
        data.ReadFields(savedGame.Root(doc, fileName));
        return data;
    }

    /// <summary>Reads a level list file; any fault is a <see cref="DataFileException"/> naming the file and the place.</summary>
    public static LevelList ReadLevelList(string path)
    {
        var fileName = Path.GetFileName(path);
        using var doc = levelList.Parse(levelList.ReadText(path), fileName);
        var r = levelList.Root(doc, fileName);
        var version = r.Required("formatVersion", WholeNumber);
        if (version != 1)
            throw r.Fault(r.PathOf("formatVersion"), $"this game reads format version 1, not {version}.");
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        var levels = r.Required("levels", (p, e, at) => List(p, e, at, (q, x, xat) => ReadLevel(q.Object(x, xat), ids)));
        r.Finish();
        return new LevelList(levels) { name = Path.GetFileNameWithoutExtension(path) };
    }

    static LevelItem ReadLevel(JsonObjectReader r, Dictionary<string, string> ids)
    {
        var item = new LevelItem
        {
            id = r.Required("id", Text),
            name = r.Optional("name", Text, null),
            description = r.Optional("description", Text, null),
            sceneName = r.Optional("sceneName", Text, null),
        };
        r.Finish();
        if (!ids.TryAdd(item.id, r.path))
            throw r.Fault(r.PathOf("id"), $"repeats the id {TextExcerpt.Quoted(item.id)} of {ids[item.id]}.");
        return item;
    }

    /// <summary>
    /// The string values of a flat settings file (one JSON object; other values are ignored); an
    /// empty map when there is no file. A file that cannot be read is a <see cref="DataFileException"/>
    /// that never quotes the file.
    /// </summary>
    public static Dictionary<string, string> ReadSettings(string path)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return result;
        var fileName = Path.GetFileName(path);
        using var doc = settings.Parse(settings.ReadText(path), fileName);
        foreach (var (key, value, _) in settings.Root(doc, fileName).Fields())
        {
            if (value.ValueKind == JsonValueKind.String)
                result[key] = value.GetString();
        }
        return result;
    }
}
