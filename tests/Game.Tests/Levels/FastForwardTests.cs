/*
 * Plays the first level from one seed with a scripted build, at several speeds and with or without
 * drawing, and compares how the fights end. Fight sets up the world, runs a host to its end and
 * boils the summary down to a tuple. Tuples compare field by field, floats exactly, so the
 * smallest drift fails.
 */
using System.Text.Json;
using Bastionfall.Content.Builds;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Xunit;

namespace Bastionfall.Game.Tests.Levels;

/// <summary>Level 1 fought headless at several speeds: fast-forward must play the very same game.</summary>
public sealed class FastForwardTests
{
    static (string state, int kills, float health, float endedAt, int money) Fight(float speed, bool drawn = false)
    {
        Log.ResetCounts();
        using var w = new LevelSceneWorld(2);
        // Settings go in before the level is loaded, so they are there when it starts.
        w.world.settings["autostart"] = "2";
        w.world.settings[BuildRunner.k_Setting] = BuildRunner.k_Demo;
        w.LoadLevel1();
        var options = new HostOptions { seconds = 200f, speed = speed };
        Host host = drawn ? new DrawingHost(w.world, options) : new HeadlessHost(w.world, options);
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
        // Without this, fights that all stalled in the same way would pass as equal.
        Assert.Equal("Win", normal.state);
        foreach (var speed in new[] { 2f, 4f, 8f })
            Assert.Equal(normal, Fight(speed));
    }

    /// <summary>The headless loop, but a host that draws: effects and the interface's drawing list run.</summary>
    sealed class DrawingHost(World world, HostOptions options) : Host(world, options)
    {
        protected override void ReadInput() => world.input.NextFrame();

        protected override float NextFrameSeconds() => 1f / 60f;

        /// <summary>
        /// Speed adds whole frames and never stretches one: at 8, eight frames run for each one
        /// drawn. The cast drops any fraction.
        /// </summary>
        protected override int FramesThisStep() => (int)options.speed;
    }

    [Fact]
    public void A_seeded_fight_ends_the_same_whether_or_not_anything_draws() => Assert.Equal(Fight(8f, drawn: true), Fight(8f));
}
