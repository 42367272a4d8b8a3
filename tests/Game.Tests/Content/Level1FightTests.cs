using System.Text.Json;
using Bastionfall.Content.Builds;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Bastionfall.Game.Tests.Levels;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>Level 1 fought headless to its end, as `--headless --scene "Level 1" --autostart 2 [--build demo]` runs it.</summary>
public sealed class Level1FightTests
{
    /// <summary>Runs Level 1 for 200 game seconds (every wave and the last enemy are done well before) and parses the summary.</summary>
    static JsonElement Fight(int seed, string build)
    {
        // The summary counts the errors logged since the counts were last reset; earlier tests log some on purpose.
        Log.ResetCounts();
        using var w = new LevelSceneWorld(seed);
        w.world.settings["autostart"] = "2";
        if (build is not null)
            w.world.settings[BuildRunner.k_Setting] = build;
        w.LoadLevel1();
        var host = new HeadlessHost(w.world, new HostOptions { seconds = 200f });
        host.Run();
        using var summary = JsonDocument.Parse(host.Summary());
        return summary.RootElement.Clone();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_demo_build_wins_without_losing_any_of_the_keeps_health(int seed)
    {
        var s = Fight(seed, BuildRunner.k_Demo);
        var level = LevelSceneWorld.Level1File();

        Assert.Equal("Win", s.GetProperty("levelState").GetString());
        Assert.Equal(level.FindNode("keep").homeBase.maxHealth, s.GetProperty("homeBaseHealth").GetSingle());
        Assert.Equal(level.demoBuild.Count, s.GetProperty("towersBuilt").GetInt32());
        var spawned = s.GetProperty("enemiesSpawned").GetInt32();
        Assert.Equal(level.waves.Sum(w => w.spawnInstructions.Count), spawned);
        Assert.Equal(spawned, s.GetProperty("kills").GetInt32());
        Assert.Equal(0, s.GetProperty("errors").GetInt32());
        // What came in, less what went out, is what is left.
        Assert.Equal(level.startingCurrency + s.GetProperty("moneyEarned").GetInt32() - s.GetProperty("moneySpent").GetInt32(),
            s.GetProperty("money").GetInt32());
        Assert.True(s.GetProperty("endedAt").GetSingle() < 180f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Without_a_build_the_keep_falls_and_the_level_stays_lost(int seed)
    {
        var s = Fight(seed, null);

        Assert.Equal("Lose", s.GetProperty("levelState").GetString());
        Assert.Equal(0f, s.GetProperty("homeBaseHealth").GetSingle());
        Assert.Equal((0, 0, 0), (s.GetProperty("towersBuilt").GetInt32(), s.GetProperty("moneySpent").GetInt32(), s.GetProperty("kills").GetInt32()));
        // The waves stopped with the defeat: far fewer enemies came than the level holds.
        Assert.True(s.GetProperty("enemiesSpawned").GetInt32() < LevelSceneWorld.Level1File().waves.Sum(w => w.spawnInstructions.Count) / 2);
    }
}
