using System.Text;
using System.Text.Json;
using Bastionfall.Content.LevelFiles;
using static Bastionfall.Content.LevelFiles.JsonObjectReader;

namespace Bastionfall.Content.Builds;

/// <summary>
/// Reads a build file: plain JSON data naming towers, where they go and when they are bought,
/// in the shape of a level file's demo build. The file comes from outside the game, so it is only
/// ever parsed as data (never run or evaluated), its size is capped, and every fault is reported
/// with the file and the place in it.
/// </summary>
/// <example>
/// <code>
/// { "level": "Level 1",
///   "build": [ { "tower": "Cannon", "placementArea": "fork", "cell": [2, 0], "time": 4 } ] }
/// </code>
/// </example>
public static class BuildFileReader
{
    public const int k_FormatVersion = 1;

    /// <summary>Larger files are refused unread; a real build is a few kilobytes.</summary>
    public const long k_MaxBytes = 1 << 20;

    static readonly JsonDocumentOptions s_Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 16,
    };

    /// <summary>The steps of the build file at <paramref name="path"/>, checked for shape.</summary>
    public static BuildFile ReadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new BuildFileException(fileName, "", $"there is no such file ({Path.GetFullPath(path)}).");
            if (info.Length > k_MaxBytes)
                throw new BuildFileException(fileName, "", $"is {info.Length} bytes; a build file may be at most {k_MaxBytes}.");
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BuildFileException(fileName, "", $"cannot be read: {e.Message}", e);
        }
        return Parse(text, fileName);
    }

    public static BuildFile Parse(string json, string fileName)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new BuildFileException(fileName, "", "is empty; a build file is a JSON object with a \"build\" list.");
        try
        {
            using var doc = JsonDocument.Parse(json, s_Options);
            return Read(Of(doc.RootElement, "", fileName));
        }
        catch (JsonException e)
        {
            var place = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new BuildFileException(fileName, place, "is not valid JSON.", e);
        }
        catch (LevelFileException e)
        {
            // The field readers are the level file's; their faults are this file's.
            throw new BuildFileException(fileName, e.place, e.fault, e);
        }
    }

    static BuildFile Read(JsonObjectReader r)
    {
        var version = r.Optional("formatVersion", WholeNumber, k_FormatVersion);
        if (version != k_FormatVersion)
            throw r.Fault(r.PathOf("formatVersion"), $"this game reads format version {k_FormatVersion}, not {version}.");
        var file = new BuildFile
        {
            fileName = r.fileName,
            level = r.Optional("level", Text, null),
            steps = r.Required("build", (p, e, at) => List(p, e, at, (q, x, xat) => ReadStep(q.Object(x, xat)))),
        };
        r.Finish();
        return file;
    }

    static DemoBuildStepData ReadStep(JsonObjectReader r)
    {
        var s = new DemoBuildStepData
        {
            tower = r.Required("tower", Text),
            placementArea = r.Required("placementArea", Text),
            cell = r.Optional("cell", Cell, new GridPoint(0, 0)),
            time = r.Required("time", Number),
        };
        if (!(s.time >= 0f) || !float.IsFinite(s.time))
            throw r.Fault(r.PathOf("time"), $"must be a number of seconds, 0 or more (it is {s.time}).");
        if (string.IsNullOrWhiteSpace(s.tower))
            throw r.Fault(r.PathOf("tower"), "must name a tower.");
        r.Finish();
        return s;
    }
}
