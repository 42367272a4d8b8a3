using System.Text.Json;
using Bastionfall.Content.Builds;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Xunit;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>Level 1 fought headless at several speeds: fast-forward must play the very same game.</summary>
public sealed class FastForwardTests
{
    static (string state, int kills, float health, float endedAt, int money) Fight(float speed)
    {
        Log.ResetCounts();
        using var w = new LevelSceneWorld(2);
        w.world.settings["autostart"] = "2";
        w.world.settings[BuildRunner.k_Setting] = BuildRunner.k_Demo;
        w.LoadLevel1();
        var host = new HeadlessHost(w.world, new HostOptions { seconds = 200f, speed = speed });
        host.Run();
        using var summary = JsonDocument.Parse(host.Summary());
        var s = summary.RootElement;
        return (s.GetProperty("levelState").GetString(), s.GetProperty("kills").GetInt32(),
            s.GetProperty("homeBaseHealth").GetSingle(), s.GetProperty("endedAt").GetSingle(), s.GetProperty("money").GetInt32());
    }

    [Fact]
    public void A_seeded_fight_ends_the_same_at_speeds_1_2_4_and_8()
    {
        var normal = Fight(1f);
        Assert.Equal("Win", normal.state);
        foreach (var speed in new[] { 2f, 4f, 8f })
            Assert.Equal(normal, Fight(speed));
    }
}
