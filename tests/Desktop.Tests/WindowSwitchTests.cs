/*
 * Follows the shadows and antialias options from command line text to the value the game reads.
 * WorldWith parses the arguments, applies them to a new world and hands it to the caller, who
 * disposes it; GameOptions.Switch then reads the setting back from that world.
 */
using Bastionfall.Desktop;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Xunit;

namespace Bastionfall.Desktop.Tests;

/// <summary>The window's on|off options: on unless said off, and nothing but on or off taken.</summary>
public sealed class WindowSwitchTests
{
    static World WorldWith(params string[] args)
    {
        var options = GameOptions.Register(new HostCommandLine()).Parse(args);
        var world = new World(1);
        GameOptions.Apply(world, options);
        return world;
    }

    [Theory]
    [InlineData("shadows")]
    [InlineData("antialias")]
    public void A_switch_is_on_unless_the_command_line_turns_it_off(string name)
    {
        // The three worlds are alive together, so each has to hold its own setting.
        using var untouched = WorldWith();
        using var on = WorldWith($"--{name}", "on");
        using var off = WorldWith($"--{name}", "off");

        Assert.True(GameOptions.Switch(untouched, name));
        Assert.True(GameOptions.Switch(on, name));
        Assert.False(GameOptions.Switch(off, name));
    }

    /// <summary>
    /// The match is exact, so "OFF" in capitals is refused too. The error comes from Parse, before
    /// any world is involved.
    /// </summary>
    [Theory]
    [InlineData("--shadows", "yes")]
    [InlineData("--antialias", "OFF")]
    public void Anything_but_on_or_off_is_refused_with_what_was_given(string option, string value)
    {
        var e = Assert.Throws<OptionsException>(() => GameOptions.Register(new HostCommandLine()).Parse(new[] { option, value }));

        Assert.Equal($"Option {option} takes on or off, not '{value}'.", e.Message);
    }
}
