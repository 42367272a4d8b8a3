/*
 * Drives the build runner through real level loads in the arena and reads the outcome from the
 * towers in the scene, the currency and the log. A test writes a build file into its own temporary
 * directory, or puts a demo build into the level, then loads the level with the build setting and
 * steps the clock past the times of the steps. The setting has to be in the world before the load.
 * The size test alone calls BuildFileReader directly and needs no level.
 */
using Bastionfall.Content.Builds;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using TowerDefense.Level;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>A build file buys towers as a player would pay for them, and says in the log what it would not buy.</summary>
public sealed class BuildRunnerTests : IDisposable
{
    readonly LevelSceneWorld m_W = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases that use the same file
    /// name do not meet.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-builds-").FullName;

    public void Dispose()
    {
        m_W.Dispose();
        // The directory holds the files a test wrote, and a delete that is not recursive throws on
        // a directory with content.
        Directory.Delete(m_Dir, recursive: true);
    }

    string Write(string name, string text)
    {
        var path = Path.Combine(m_Dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The setting is either the path of a build file or BuildRunner.k_Demo; it is stored first
    /// because the runner is set up during the load.
    /// </summary>
    BuiltLevel LoadWithBuild(string setting, Action<System.Text.Json.Nodes.JsonObject> change = null)
    {
        m_W.world.settings[BuildRunner.k_Setting] = setting;
        return m_W.Load(change);
    }

    /// <summary>
    /// Searches the scene anew on each call. The order found is not relied on: tests with several
    /// towers sort the names or pick one by name.
    /// </summary>
    static List<Tower> Towers()
    {
        var towers = new List<Tower>();
        SceneObject.FindAll(towers);
        return towers;
    }

    /// <summary>
    /// The laser is due first although the file lists the cannon before it, so time decides and not
    /// the place in the file. A missile tower covers 2 × 2 cells: from [1, 0] it takes columns 1
    /// and 2, running into the laser from [0, 0], and from [5, 0] it would need column 6 of a grid
    /// that ends at 5.
    /// </summary>
    [Fact]
    public void Steps_are_bought_at_their_second_and_what_cannot_be_afforded_or_does_not_fit_is_refused_with_a_line_each()
    {
        // 500 to spend: a laser (90) and a cannon (120) fit; the rest is refused one way or another.
        var path = Write("build.json", """
            { "level": "Arena", "build": [
              { "tower": "Cannon", "placementArea": "grid", "cell": [2, 0], "time": 1 },
              { "tower": "Laser Tower", "placementArea": "grid", "cell": [0, 0], "time": 0 },
              { "tower": "Missile Tower", "placementArea": "grid", "cell": [1, 0], "time": 1 },
              { "tower": "Missile Tower", "placementArea": "grid", "cell": [5, 0], "time": 1 },
              { "tower": "Ballista", "placementArea": "grid", "cell": [4, 0], "time": 1 },
              { "tower": "Missile Tower", "placementArea": "moat", "time": 1 },
              { "tower": "Super Tower", "placementArea": "pad", "time": 2 },
              { "tower": "Super Tower", "placementArea": "grid", "cell": [4, 0], "time": 3 }
            ] }
            """);
        // Capture starts before the load, so messages logged while the level is built are
        // included.
        using var log = Log.Capture();
        var built = LoadWithBuild(path);
        var money = LevelManager.instance.currency;

        m_W.StepSeconds(0.5f);
        Assert.Equal(new[] { "Laser Tower" }, Towers().Select(t => t.towerName));
        Assert.Equal(410, money.currentCurrency);
        // The clock now stands at 1.1 s: the steps due at 1 s have run and the one at 2 s has not.
        // 410 - 120 leaves 290.
        m_W.StepSeconds(0.6f);
        Assert.Equal(290, money.currentCurrency);
        // This goes to 3.6 s, past the last step. The first super tower brings 290 down to 130, so
        // the second, at 160, is refused for its price.
        m_W.StepSeconds(2.5f);

        Assert.Equal(new[] { "Cannon", "Laser Tower", "Super Tower" }, Towers().Select(t => t.towerName).Order());
        Assert.Equal(500 - 90 - 120 - 160, money.currentCurrency);
        Assert.Equal((3, 5), (built.buildRunner.towersBuilt, built.buildRunner.refused));
        var laser = Towers().Single(t => t.towerName == "Laser Tower");
        Assert.Same(built.placementAreas["grid"], laser.placementArea);
        Assert.Equal(ArenaFixture.GridSpot(0), laser.transform.position);
        // Steps due at the same second are reported in the order of the file. The step for the
        // moat gives no cell and is reported at [0, 0].
        Assert.Equal(new[]
        {
            "[BUILD] 1.0 s: \"Missile Tower\" on \"grid\" at [1, 0]: refused, it does not fit: another tower stands there.",
            "[BUILD] 1.0 s: \"Missile Tower\" on \"grid\" at [5, 0]: refused, it does not fit: its 2 × 2 cells reach outside the area.",
            "[BUILD] 1.0 s: \"Ballista\" on \"grid\" at [4, 0]: refused, the tower is not in the level's tower library.",
            "[BUILD] 1.0 s: \"Missile Tower\" on \"moat\" at [0, 0]: refused, the level has no placement area of that name.",
            "[BUILD] 3.0 s: \"Super Tower\" on \"grid\" at [4, 0]: refused, it costs 160 and the level has 130.",
        }, log.Messages(LogLevel.Warning));
        Assert.Contains("[BUILD] 0.0 s: \"Laser Tower\" on \"grid\" at [0, 0]: bought for 90; 410 left.", log.Messages(LogLevel.Info));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_demo_setting_buys_the_levels_own_demo_build()
    {
        // In a level the demo build is the bare list of steps, without the enclosing object a
        // build file has.
        LoadWithBuild(BuildRunner.k_Demo, root => root["demoBuild"] = System.Text.Json.Nodes.JsonNode.Parse("""
            [ { "tower": "Frost Tower", "placementArea": "pad", "time": 0.5 } ]
            """));

        m_W.StepSeconds(1f);

        var frost = Assert.Single(Towers());
        Assert.Equal("Frost Tower", frost.towerName);
        // The frost tower costs 80 of the 500.
        Assert.Equal(420, LevelManager.instance.currency.currentCurrency);
    }

    [Fact]
    public void Without_the_setting_nothing_is_bought_and_the_runner_is_off()
    {
        // The level does have a demo build, due at once, so only the missing setting can keep it
        // from being bought.
        var built = m_W.Load(root => root["demoBuild"] = System.Text.Json.Nodes.JsonNode.Parse("""
            [ { "tower": "Frost Tower", "placementArea": "pad", "time": 0 } ]
            """));

        m_W.StepSeconds(1f);

        Assert.Empty(Towers());
        Assert.False(built.buildRunner.enabled);
        Assert.Equal(500, LevelManager.instance.currency.currentCurrency);
    }

    /// <summary>A build file's text (null: no file), and how the one error must begin.</summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { null, "[BUILD] Build file \"build.json\": there is no such file (" },
        { "{ \"build\": [ ", "[BUILD] Build file \"build.json\": line 1, column 14: is not valid JSON: " },
        { "", "[BUILD] Build file \"build.json\": is empty; a build file is a JSON object." },
        { "[1, 2]", "[BUILD] Build file \"build.json\": must be an object { ... }, not a list." },
        { "{ \"towers\": [] }", "[BUILD] Build file \"build.json\": build: required field is missing" },
        {
            "{ \"build\": [ { \"tower\": \"Cannon\", \"placementArea\": \"grid\", \"time\": -1 } ] }",
            "[BUILD] Build file \"build.json\": build[0].time: must be a number of seconds from 0 to 1000000 (it is -1)."
        },
        {
            "{ \"build\": [ { \"tower\": \"Cannon\", \"placementArea\": \"grid\", \"time\": 1, \"run\": \"rm -rf /\" } ] }",
            "[BUILD] Build file \"build.json\": build[0]: unknown field \"run\" in this object."
        },
        {
            "{ \"level\": \"Level 9\", \"build\": [] }",
            "[BUILD] Build file \"build.json\": level: the build is for the level \"Level 9\", not for \"Arena\"."
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_bad_build_file_is_one_clear_error_and_nothing_is_bought(string text, string error)
    {
        // The name is fixed because the expected messages quote it. With null text no file is
        // written, which is the case of the missing file.
        var path = Path.Combine(m_Dir, "build.json");
        if (text is not null)
            File.WriteAllText(path, text);
        using var log = Log.Capture();

        var built = LoadWithBuild(path);
        m_W.StepSeconds(2f);

        // Single also fails on a second error, so a bad file must not set off a string of
        // follow-up messages.
        var logged = Assert.Single(log.Messages(LogLevel.Error));
        // Only the start is compared, since some messages go on with details such as the parser's
        // own words. The position in the unfinished file can be checked by hand: its text has 13
        // characters, so the input ends at column 14.
        Assert.StartsWith(error, logged, StringComparison.Ordinal);
        Assert.EndsWith(" Nothing is bought.", logged, StringComparison.Ordinal);
        Assert.Empty(Towers());
        Assert.False(built.buildRunner.enabled);
        Assert.Equal(500, LevelManager.instance.currency.currentCurrency);
    }

    [Fact]
    public void A_build_file_larger_than_the_cap_is_refused_unread()
    {
        var max = BuildFileReader.format.maxBytes;
        // The JSON is valid and 15 bytes long, and the padding alone fills the cap, so size is the
        // only ground for refusal.
        var path = Write("build.json", "{ \"build\": [] }" + new string(' ', (int)max));

        // The reader throws the bare message; the "[BUILD]" prefix and the closing words seen in
        // the log are not part of it.
        var e = Assert.Throws<BuildFileException>(() => BuildFileReader.ReadFile(path));

        Assert.Equal($"Build file \"build.json\": is larger than {max} bytes, the most a build file may be.", e.Message);
    }

    [Fact]
    public void Nothing_is_bought_once_the_level_is_over()
    {
        var path = Write("late.json", """{ "build": [ { "tower": "Laser Tower", "placementArea": "pad", "time": 5 } ] }""");
        using var log = Log.Capture();
        LoadWithBuild(path);
        // The arena has a single home base, so losing it ends the level, well before the step due
        // at 5 s.
        LevelManager.instance.homeBases[0].Kill();
        Assert.Equal(LevelState.Lose, LevelManager.instance.levelState);

        m_W.StepSeconds(6f);

        Assert.Empty(Towers());
        // The runner still reaches the step after the end of the level and reports it as a refusal
        // instead of dropping it silently.
        Assert.Equal("[BUILD] 5.0 s: \"Laser Tower\" on \"pad\" at [0, 0]: refused, the level is over (Lose).",
            Assert.Single(log.Messages(LogLevel.Warning)));
    }
}
