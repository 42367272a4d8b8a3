using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Bastionfall.Engine;
using Core.Data;
using Core.Game;

/// <summary>
/// Every JSON file the progress code reads or writes: the saved-game record, the level list and the
/// settings file. Kept in one place so the format code can move as a whole.
/// </summary>
public static class ProgressJson
{
    /// <summary>UTF-8 without a byte-order mark, refusing bytes that are not UTF-8.</summary>
    public static readonly UTF8Encoding k_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public const int k_MaximumFileBytes = 1 << 20;

    static readonly JsonSerializerOptions s_Record = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Only non-finite volumes need this; JSON has no number for them.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string WriteRecord<T>(T data) => JsonSerializer.Serialize(data, s_Record);

    /// <summary>The record in <paramref name="text"/>; a text that is not one is an <see cref="InvalidDataException"/>.</summary>
    public static T ReadRecord<T>(string text) where T : new()
    {
        T data;
        try
        {
            data = JsonSerializer.Deserialize<T>(text, s_Record);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("it is not a valid record: " + e.Message, e);
        }
        if (data is null)
            throw new InvalidDataException("it holds no record");
        if (data is ICheckedRecord checkedRecord)
            checkedRecord.Check();
        return data;
    }

    /// <summary>Reads a level list file; any fault is an <see cref="InvalidDataException"/> naming the file and the place.</summary>
    public static LevelList ReadLevelList(string path)
    {
        var file = Path.GetFileName(path);
        LevelListFile data;
        try
        {
            data = JsonSerializer.Deserialize<LevelListFile>(SafeFile.ReadAll(path, k_MaximumFileBytes), s_LevelList);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: {e.Path}: {e.Message}", e);
        }
        if (data?.levels is null)
            throw new InvalidDataException($"{file}: \"levels\" is missing.");
        if (data.formatVersion != 1)
            throw new InvalidDataException($"{file}: formatVersion is {data.formatVersion}; this game reads 1.");
        try
        {
            return new LevelList(data.levels) { name = Path.GetFileNameWithoutExtension(path) };
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }

    static readonly JsonSerializerOptions s_LevelList = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    sealed class LevelListFile
    {
        public int formatVersion { get; set; }
        public LevelItem[] levels { get; set; }
    }

    /// <summary>
    /// The string values of a flat settings file (one JSON object); an empty map when there is no
    /// file. A file that cannot be read is an <see cref="InvalidDataException"/> that never repeats a value.
    /// </summary>
    public static Dictionary<string, string> ReadSettings(string path)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return result;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadAll(path, k_MaximumFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{Path.GetFileName(path)} is not a JSON object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                    result[p.Name] = p.Value.GetString();
            }
            return result;
        }
        catch (JsonException e)
        {
            // The parser's message may quote the file; settings can be secret, so only the place is told.
            throw new InvalidDataException($"{Path.GetFileName(path)} is not valid JSON (line {e.LineNumber + 1}).", e);
        }
    }
}
