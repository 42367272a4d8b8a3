/*
 * Plays the catalogue's levels through LevelFight.Play and judges the End it returns, so a change
 * to a level file, a demo build or a tower's strength can fail here. Three builds are tried: the
 * full demo on each seed, the demo cut short and written to a temporary build file, and none. The
 * theory data comes from SceneCatalog.s_Levels, and the last test ties that catalogue to
 * level-list.json and to the names inside the level files.
 */
using System.Text.Json;
using Bastionfall.Content.Builds;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using TowerDefense.Level;
using Xunit;
using Xunit.Abstractions;

namespace Bastionfall.Game.Tests.Content;

/// <summary>
/// Every level fought headless as `--headless --scene NAME --autostart 2 --build ...` plays it:
/// its demo build wins with the home bases untouched on every seed, a build without the demo's
/// last third is not a sure win, and no build loses.
/// </summary>
public sealed class LevelBalanceTests : IDisposable
{
    /// <summary>
    /// Shared by the full and the weakened demo: the first gets a test case per level and seed, the
    /// second runs through them inside one case.
    /// </summary>
    static readonly int[] s_Seeds = { 1, 2, 3, 4, 5 };

    readonly ITestOutputHelper m_Out;
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own directory and the fixed file
    /// name below cannot clash.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-balance-").FullName;

    public LevelBalanceTests(ITestOutputHelper output) => m_Out = output;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var (sceneName, _) in SceneCatalog.s_Levels)
            data.Add(sceneName);
        return data;
    }

    public static TheoryData<string, int> LevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var (sceneName, _) in SceneCatalog.s_Levels)
        {
            foreach (var seed in s_Seeds)
                data.Add(sceneName, seed);
        }
        return data;
    }

    /// <summary>
    /// Single throws when the scene name is missing from the catalogue or listed twice.
    /// </summary>
    static LevelFile FileOf(string sceneName) =>
        LevelFileLoader.LoadContent(SceneCatalog.s_Levels.Single(l => l.sceneName == sceneName).fileName);

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void The_demo_build_wins_with_three_stars(string level, int seed)
    {
        var file = FileOf(level);
        var end = LevelFight.Play(level, seed, BuildRunner.k_Demo);
        m_Out.WriteLine(end.ToString());

        Assert.Equal(LevelState.Win, end.state);
        Assert.Equal(3, end.stars);
        // Equality also demands that the whole demo was affordable and placed before the level
        // ended.
        Assert.Equal(file.demoBuild.Count, end.towersBuilt);
        Assert.Equal(0, end.errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Without_the_last_third_of_its_demo_build_a_level_is_not_a_sure_win(string level)
    {
        var demo = FileOf(level).demoBuild;
        // Integer division rounds the dropped part down: of 10 steps 3 go and 7 stay, while a demo
        // of fewer than 3 steps would lose nothing.
        var kept = demo.Count - demo.Count / 3;
        var path = Path.Combine(m_Dir, "weaker.json");
        File.WriteAllText(path, JsonSerializer.Serialize(new
        {
            formatVersion = 1,
            level,
            build = demo.Take(kept).Select(s => new
            {
                tower = s.tower, placementArea = s.placementArea, cell = new[] { s.cell.x, s.cell.y }, time = s.time,
            }),
        }));

        var ends = new List<LevelFight.End>();
        foreach (var seed in s_Seeds)
        {
            var end = LevelFight.Play(level, seed, path);
            m_Out.WriteLine($"seed {seed}: {end}");
            // Every kept step due before the level ended was bought: the build is weaker only by what it leaves out.
            Assert.Equal(demo.Take(kept).Count(s => s.time < end.endedAt), end.towersBuilt);
            ends.Add(end);
            // One seed that is lost, or won with fewer than three stars, settles the matter and
            // ends the test. Only a full win on all the seeds reaches the failure below.
            if (end.state != LevelState.Win || end.stars < 3)
                return;
        }
        Assert.Fail($"The weaker build won {level} with three stars on every seed: {string.Join("; ", ends)}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Without_a_build_the_level_is_lost(string level)
    {
        var end = LevelFight.Play(level, 1, null);

        Assert.Equal(LevelState.Lose, end.state);
        Assert.Equal(0, end.stars);
    }

    [Fact]
    public void Every_level_of_the_level_list_is_a_scene_whose_file_has_its_name()
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelFileLoader.contentDirectory, "level-list.json")));
        var listed = list.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("sceneName").GetString()).ToArray();

        // Compares the order as well as the names.
        Assert.Equal(listed, SceneCatalog.s_Levels.Select(l => l.sceneName));
        foreach (var (sceneName, fileName) in SceneCatalog.s_Levels)
            Assert.Equal(sceneName, LevelFileLoader.LoadContent(fileName).name);
    }
}
