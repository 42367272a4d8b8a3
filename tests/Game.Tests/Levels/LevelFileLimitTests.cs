/*
 * Checks that level files, build files and the --build option answer extreme values, broken text
 * and oversized input with a single short refusal. In the first class most theory rows change one
 * thing in the valid fixture; the Refusal helper loads the text, demands a LevelFileException
 * without a line break and returns its message for comparison. In the second class files are
 * written to a temporary folder and their paths go through HostCommandLine, whose OptionsException
 * carries the build reader's message after the option name.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Bastionfall.Content.Builds;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine.Hosting;
using Xunit;
using static Bastionfall.Game.Tests.Levels.LevelFixtures;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>Values a level builder cannot build, strange text and outsized input: each one short, clear refusal.</summary>
public sealed class LevelFileLimitTests
{
    /// <summary>
    /// Assert.Throws wants exactly this type, so a JSON or overflow exception that escapes the
    /// loader fails the test, as does a text that loads.
    /// </summary>
    static string Refusal(string json)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.LoadText(json, k_FileName));
        Assert.DoesNotContain('\n', e.Message);
        return e.Message;
    }

    /// <summary>
    /// The size is formatted with the invariant culture, since a decimal comma would split the
    /// number and break the JSON. A size of 3.4e38 is written as 3.4E+38.
    /// </summary>
    static JsonNode Grid(int width, int depth, double size = 1) => JsonNode.Parse(
        $$"""[ { "id": "grid", "type": "grid", "position": [0, 0, 0], "dimensions": [{{width}}, {{depth}}], "gridSize": {{size.ToString(CultureInfo.InvariantCulture)}} } ]""");

    /// <summary>
    /// Pairs the damaged text with the message that must follow the file name. Counted limits are
    /// passed as narrowly as possible: 10001 spawns against 10000, 1025 points against 1024. The
    /// two ground polygons of 600 points would each pass alone and are refused for their sum, 1200.
    /// </summary>
    public static TheoryData<string, string> Unbuildable => new()
    {
        { With(r => r["placementAreas"] = Grid(46341, 46341)), "placementAreas[0].dimensions: a grid has at most 64 cells each way; it is [46341, 46341]." },
        { With(r => r["placementAreas"] = Grid(1000, 1000)), "placementAreas[0].dimensions: a grid has at most 64 cells each way; it is [1000, 1000]." },
        { With(r => r["placementAreas"] = Grid(4, 4, 3.4e38)), "placementAreas[0].gridSize: must be at most 100 (it is 3.4E+38)." },
        { With(r => r["camera"]!["position"] = new JsonArray(0, 1e30, -10)), "camera.position[1]: must be from -10000 to 10000 (it is 1E+30)." },
        { With(r => r["camera"]!["lookAt"] = new JsonArray(-1e30, 0, 0)), "camera.lookAt[0]: must be from -10000 to 10000 (it is -1E+30)." },
        {
            With(r => Node(r, 1)["volume"] = JsonNode.Parse("""{ "size": [1e30, 1e30, 1e30] }""")),
            "nodes[1].volume.size: must be at most 10000 (it is 1E+30)."
        },
        {
            With(r => Node(r, 1)["volume"] = JsonNode.Parse("""{ "shape": "sphere", "radius": 1e31 }""")),
            "nodes[1].volume.radius: must be at most 10000 (it is 1E+31)."
        },
        { With(r => Node(r, 1)["rotation"] = new JsonArray(0, 1e30, 0)), "nodes[1].rotation[1]: must be from -3600 to 3600 (it is 1E+30)." },
        {
            // 2,000 by 2,000 units at one cell a unit: 4,000,000 navigation cells.
            With(r =>
            {
                // The rectangle and the cell size are set together because the refusal depends on
                // both: area divided by the square of the cell size.
                r["ground"]!["rectangles"] = JsonNode.Parse("""[ { "x": -1000, "z": -1000, "width": 2000, "depth": 2000 } ]""");
                r["ground"]!["cellSize"] = 1;
            }),
            "ground.cellSize: a cell size of 1 cuts the ground into 4000000 navigation cells; at most 250000 are allowed."
        },
        { With(r => r["startingCurrency"] = 2_000_000_000), "startingCurrency: must be from 0 to 1000000000 (it is 2000000000)." },
        {
            With(r => r["currencyGainer"]!["constantCurrencyAddition"] = 1_500_000_000),
            "currencyGainer.constantCurrencyAddition: must be from 0 to 1000000000 (it is 1500000000)."
        },
        { With(r => r["agentTypes"]![0]!["lootDropped"] = 2_000_000_000), "agentTypes[0].lootDropped: must be from 0 to 1000000000 (it is 2000000000)." },
        { With(r => r["agentTypes"]![0]!["speed"] = 1e9), "agentTypes[0].speed: must be at most 100000 (it is 1E+09)." },
        { With(r => r["intro"] = JsonNode.Parse("""{ "time": 1e12 }""")), "intro.time: must be from 0 to 1000000 (it is 1E+12)." },
        {
            With(r => r["waves"]![0]!["spawnInstructions"] = new JsonArray(Enumerable.Range(0, 10_001)
                .Select(_ => JsonNode.Parse("""{ "agentType": "walker", "delayToSpawn": 0, "startingNode": "a" }""")).ToArray())),
            "waves[0].spawnInstructions: has 10001 spawns; a level may have at most 10000."
        },
        {
            With(r => Node(r, 0)["area"] = Circle(1025, -5, 0, 0.4)),
            "nodes[0].area: has 1025 points; a level may have at most 1024."
        },
        {
            With(r => r["ground"]!["polygons"] = new JsonArray(new JsonObject { ["points"] = Circle(600, 0, 0, 9) },
                new JsonObject { ["points"] = Circle(600, 0, 0, 8) })),
            "ground.polygons: has 1200 points in all; a level may have at most 1024."
        },
    };

    /// <summary>
    /// Compares the whole message, so a change to a limit, its wording or the number format shows
    /// up here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void Values_the_builder_cannot_build_are_refused_before_anything_is_built(string json, string expected) =>
        Assert.Equal($"Level file \"{k_FileName}\": {expected}", Refusal(json));

    /// <summary>A regular polygon of <paramref name="count"/> points around (x, z).</summary>
    static JsonArray Circle(int count, double x, double z, double radius) => new(Enumerable.Range(0, count)
        .Select(i => (JsonNode)new JsonArray(x + radius * Math.Cos(2 * Math.PI * i / count), z + radius * Math.Sin(2 * Math.PI * i / count)))
        .ToArray());

    [Fact]
    public void A_large_outline_is_checked_and_a_crossing_far_along_it_is_found()
    {
        // A thousand points stay under the limit of 1024, so the outline reaches the geometry
        // checks. The node is cloned on use because it can have one parent only and is needed
        // again below.
        var round = Circle(1000, -5, 0, 0.45);
        Assert.Equal(1000, LevelFileLoader.LoadText(With(r => Node(r, 0)["area"] = round.DeepClone()), k_FileName).nodes[0].area.Count);

        // Point 750 pulled across the middle and out: its two edges cross the edges on the far side of the circle.
        var folded = (JsonArray)round.DeepClone();
        // Point 750 of 1000 lies at 270 degrees, at (-5, -0.45). Moved to z 0.6 it passes point
        // 250, which lies opposite at z 0.45.
        folded[750] = new JsonArray(-5.0, 0.6);
        var message = Refusal(With(r => Node(r, 0)["area"] = folded));
        // Stops before the point numbers, so the test does not fix which of the crossing edges is
        // reported first.
        Assert.StartsWith($"Level file \"{k_FileName}\": nodes[0].area: the outline crosses itself: the edge from point ", message);
    }

    /// <summary>
    /// A null message marks the control row that must load. The other rows put an escape into the
    /// text of k_Valid; were a Replace to find nothing, the file would stay valid and the theory
    /// would fail for want of an exception.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { With(r => r["name"] = "Fixture"), null },
        { k_Valid.Replace("\"Fixture\"", "\"Fix\\ud800ture\"", StringComparison.Ordinal), "name: the text \"Fix\\ud800ture\" holds a lone UTF-16 surrogate" },
        { k_Valid.Replace("\"walker\", \"agentName\"", "\"walker\", \"\\udfffagentName\"", StringComparison.Ordinal), "agentTypes[0]: a field name holds a lone UTF-16 surrogate" },
        { k_Valid.Replace("\"linkedNodes\": [\"b\"", "\"linkedNodes\": [\"b\\ud83d\"", StringComparison.Ordinal), "nodes[0].selector.linkedNodes[0]: the text \"b\\ud83d\" holds a lone" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_lone_surrogate_in_a_level_file_is_one_clear_refusal(string json, string expected)
    {
        if (expected is null)
        {
            LevelFileLoader.LoadText(json, k_FileName);
            return;
        }
        Assert.StartsWith($"Level file \"{k_FileName}\": {expected}", Refusal(json), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_surrogate_in_a_build_file_is_one_clear_refusal()
    {
        // Inside the raw string the escape reaches the parser as six characters, and the refusal
        // shows it in that same spelled-out form.
        var e = Assert.Throws<BuildFileException>(() =>
            BuildFileReader.Parse("""{ "build": [ { "tower": "Can\udc00non", "placementArea": "pad", "time": 1 } ] }""", "b.json"));
        Assert.Equal("Build file \"b.json\": build[0].tower: the text \"Can\\udc00non\" holds a lone UTF-16 surrogate, which is not a character.",
            e.Message);
    }

    [Fact]
    public void A_level_file_over_the_cap_is_refused_like_a_build_file()
    {
        // Blanks after the closing brace keep the JSON valid, so size is the one reason to refuse.
        // Padding by the full cap puts the total over it by the length of k_Valid.
        var padded = k_Valid + new string(' ', (int)LevelFileException.format.maxBytes);
        Assert.Equal($"Level file \"{k_FileName}\": is larger than 1048576 bytes, the most a level file may be.", Refusal(padded));
    }

    /// <summary>
    /// Every row puts a long, multi-line or mistyped value where the refusal has reason to quote
    /// it: a linked node, an agent type, an unknown key, the level name.
    /// </summary>
    public static TheoryData<string> LongOrStrangeIds => new()
    {
        { With(r => Node(r, 0)["selector"]!["linkedNodes"]![1] = new string('n', 3000)) },
        { With(r => Node(r, 0)["selector"]!["linkedNodes"]![1] = "line one\nline two\r\n" + new string('x', 500)) },
        { With(r => r["waves"]![0]!["spawnInstructions"]![0]!["agentType"] = new string('\u0001', 100)) },
        { With(r => r[new string('k', 2000) + "\n"] = 1) },
        { With(r => r["name"] = 12345678901234567890.0) },
    };

    [Theory]
    [MemberData(nameof(LongOrStrangeIds))]
    public void A_refusal_quotes_at_most_a_short_escaped_excerpt(string json)
    {
        // The limit of 250 includes the file name and the place, while the quoted inputs run to
        // 3000 characters. Refusal has already looked for line feeds.
        var message = Refusal(json);
        Assert.True(message.Length < 250, message);
        Assert.DoesNotContain('\r', message);
        Assert.DoesNotContain(message, c => char.IsControl(c));
    }

    [Fact]
    public void A_parser_excerpt_of_a_strange_byte_is_escaped()
    {
        // C# turns the escape into a real control character, which JSON forbids inside a string.
        // It is the 13th character, and columns count from 1.
        var message = Refusal("{ \"name\": \"a\u0001b\" }");
        Assert.StartsWith($"Level file \"{k_FileName}\": line 1, column 13: is not valid JSON: ", message);
        Assert.DoesNotContain(message, c => char.IsControl(c));
    }
}

/// <summary>--build is checked as the options are read: a bad file stops the run with exit code 2, not a quiet log line.</summary>
public sealed class BuildOptionTests : IDisposable
{
    /// <summary>
    /// Belongs to one test case, since xUnit makes a new instance for each; Dispose removes it with
    /// whatever the test wrote.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-build-option-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// Hands BuildFileReader.CheckOption to the option, so that the file is examined during Parse
    /// and not when the level starts.
    /// </summary>
    static HostCommandLine CommandLine() =>
        new HostCommandLine().AddGameOption("--build", "FILE", "buy the towers of a build file", BuildFileReader.CheckOption);

    static string Refusal(params string[] args) => Assert.Throws<OptionsException>(() => CommandLine().Parse(args)).Message;

    [Fact]
    public void The_demo_build_and_a_good_file_pass()
    {
        var path = Path.Combine(m_Dir, "good.json");
        File.WriteAllText(path, """{ "build": [ { "tower": "Cannon", "placementArea": "pad", "time": 1 } ] }""");
        // The word demo passes although no such file is made here. The accepted value is kept as
        // given, under the option's name without its dashes.
        Assert.Equal("demo", CommandLine().Parse(["--build", "demo"]).extra["build"]);
        Assert.Equal(path, CommandLine().Parse(["--build", path]).extra["build"]);
    }

    [Fact]
    public void Each_kind_of_bad_build_file_is_refused_with_its_own_message()
    {
        var dir = Directory.CreateDirectory(Path.Combine(m_Dir, "builds")).FullName;
        var broken = Path.Combine(m_Dir, "broken.json");
        File.WriteAllText(broken, "{ \"build\": [ ");
        var huge = Path.Combine(m_Dir, "huge.json");
        // Twelve bytes of valid JSON and 1048576 blanks, so 12 bytes over the cap; in ASCII a
        // character is one byte.
        File.WriteAllBytes(huge, Encoding.ASCII.GetBytes("{\"build\":[]}" + new string(' ', 1 << 20)));

        // An empty value is refused by the option parser itself, without the reader's prefix; the
        // single blank below gets as far as the reader and counts as an empty path.
        Assert.Equal("Option --build needs a value.", Refusal("--build="));
        Assert.Equal("Option --build: Build file \"\": no file was named (the path is empty).", Refusal("--build", " "));
        Assert.Equal($"Option --build: Build file \"builds\": is a folder, not a file ({dir}).", Refusal("--build", dir));
        Assert.Equal($"Option --build: Build file \"huge.json\": is larger than 1048576 bytes, the most a build file may be.", Refusal("--build", huge));
        // The text breaks off after 13 characters, so the fault is placed at column 14. What
        // follows is the parser's own wording and is not compared.
        Assert.StartsWith("Option --build: Build file \"broken.json\": line 1, column 14: is not valid JSON: ", Refusal("--build", broken));
        // These paths exist on Unix-like systems. Reading such a device does not come to an end,
        // so it has to be turned away before its content is read.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal("Option --build: Build file \"zero\": is a device, not a regular file; only regular files are read (/dev/zero).",
                Refusal("--build", "/dev/zero"));
            Assert.Equal("Option --build: Build file \"urandom\": is a device, not a regular file; only regular files are read (/dev/urandom).",
                Refusal("--build", "/dev/urandom"));
        }
    }
}
