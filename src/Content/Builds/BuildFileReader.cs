using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine.Hosting;
using Bastionfall.Engine.Json;
using static Bastionfall.Content.LevelFiles.LevelValueReaders;
using static Bastionfall.Engine.Json.JsonObjectReader;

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

    /// <summary>How build files are read: at most 1 MiB, nested at most 16 deep.</summary>
    public static readonly JsonFileFormat format =
        new(BuildFileException.k_Kind, (f, p, m, e) => new BuildFileException(f, p, m, e), maxDepth: 16);

    /// <summary>The steps of the build file at <paramref name="path"/>, checked for shape.</summary>
    public static BuildFile ReadFile(string path) => Parse(format.ReadText(path), Path.GetFileName(path));

    public static BuildFile Parse(string json, string fileName)
    {
        using var doc = format.Parse(json, fileName);
        return Read(format.Root(doc, fileName));
    }

    /// <summary>The --build option's check: "demo", or a build file that reads without fault.</summary>
    public static void CheckOption(string option, string value)
    {
        if (value == BuildRunner.k_Demo)
            return;
        try
        {
            ReadFile(value);
        }
        catch (BuildFileException e)
        {
            throw new OptionsException($"Option {option}: {e.Message}");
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
        if (file.steps.Count > LevelLimits.k_MaxSpawnsPerWave)
            throw r.Fault("build", $"has {file.steps.Count} steps; a build may have at most {LevelLimits.k_MaxSpawnsPerWave}.");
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
        if (!(s.time >= 0f) || !(s.time <= LevelLimits.k_MaxSeconds))
            throw r.Fault(r.PathOf("time"),
                $"must be a number of seconds from 0 to {LevelLimits.k_MaxSeconds} (it is {s.time.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
        if (string.IsNullOrWhiteSpace(s.tower))
            throw r.Fault(r.PathOf("tower"), "must name a tower.");
        r.Finish();
        return s;
    }
}
