/*
 * Checks how command line arguments become HostOptions, and the exact message a wrong one
 * produces. Most tests go through Parse, which splits a line at spaces and hands it to a
 * HostCommandLine with two game options registered. Others call HostOptions.Parse directly to see
 * what the engine accepts without a game. Values of game options are read back through extra and
 * ExtraFloat, under the option's name without its dashes.
 */
using Bastionfall.Engine.Hosting;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class HostOptionsTests
{
    // Two options of the kind a game registers, beside the engine's own.
    static HostCommandLine WithGameOptions() => new HostCommandLine()
        .AddGameOption("--autostart", "S", "start the waves after S seconds", (n, v) => OptionValues.NumberAtLeastZero(n, v))
        .AddGameOption("--build", "FILE", "buy the towers of a build file");

    /// <summary>
    /// Splitting at spaces means a test value cannot contain one; tests that need other characters
    /// pass an array to HostOptions.Parse. The command line is built anew on each call, so nothing
    /// carries over between parses.
    /// </summary>
    static HostOptions Parse(string line) => WithGameOptions().Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void No_arguments_mean_a_window_on_the_first_scene_at_normal_speed()
    {
        // Null stands for an option that was not given, which lets the caller tell a missing seed
        // from a seed of 0.
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Null(o.scene);
        Assert.False(o.headless);
        Assert.Null(o.frames);
        Assert.Null(o.seconds);
        Assert.Null(o.seed);
        Assert.Equal(1f, o.speed);
        Assert.Equal((1280, 720), (o.width, o.height));
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes the spaced and the equals spelling. It also holds two values that are easy to
        // break: -7 must be read as a value although it starts with a dash, and the size must
        // accept a capital X.
        var o = Parse("--scene Level3 --headless --seconds 12.5 --seed -7 --screenshot out/last.png --speed 4 " +
                      "--size 800X600 --autostart=2 --build demo");
        Assert.Equal("Level3", o.scene);
        Assert.True(o.headless);
        Assert.Equal(12.5f, o.seconds);
        Assert.Equal(-7, o.seed);
        Assert.Equal("out/last.png", o.screenshot);
        Assert.Equal(4f, o.speed);
        Assert.Equal((800, 600), (o.width, o.height));
        // The registered reader has checked the number, and ExtraFloat hands it back as a float;
        // build has no reader and stays text.
        Assert.Equal(2f, o.ExtraFloat("autostart"));
        Assert.Equal("demo", o.extra["build"]);
        // A name that was not given yields null and does not throw.
        Assert.Null(o.ExtraFloat("missing"));

        Assert.Null(o.uiScale);
        Assert.Equal(1.5f, Parse("--ui-scale 1.5").uiScale);
        Assert.True(Parse("--measure-text").measureText);

        var p = Parse("--frames=300 --scene=MainMenu -h");
        Assert.Equal(300, p.frames);
        Assert.Equal("MainMenu", p.scene);
        Assert.True(p.help);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'. Run with --help to see the options.")]
    [InlineData("--bogus=3", "Unknown option '--bogus=3'. Run with --help to see the options.")]
    [InlineData("Level1", "Unknown option 'Level1'. Run with --help to see the options.")]
    [InlineData("--scene", "Option --scene needs a value.")]
    [InlineData("--scene --headless", "Option --scene needs a value.")]
    [InlineData("--scene=", "Option --scene needs a value.")]
    [InlineData("--frames 0", "Option --frames takes a whole number above 0, not '0'.")]
    [InlineData("--frames 2.5", "Option --frames takes a whole number above 0, not '2.5'.")]
    [InlineData("--frames 99999999999", "Option --frames takes a whole number above 0, not '99999999999'.")]
    [InlineData("--seconds -1", "Option --seconds takes a number above 0, not '-1'.")]
    [InlineData("--seconds NaN", "Option --seconds takes a number above 0, not 'NaN'.")]
    [InlineData("--seconds 1e99", "Option --seconds takes a number above 0, not '1e99'.")]
    [InlineData("--seconds 1e30", "Option --seconds takes at most 1000000 seconds, not '1e30'.")]
    [InlineData("--seconds 1000000.5", "Option --seconds takes at most 1000000 seconds, not '1000000.5'.")]
    [InlineData("--frames 60000001", "Option --frames takes at most 60000000 frames, not '60000001'.")]
    [InlineData("--autostart soon", "Option --autostart takes a number of 0 or more, not 'soon'.")]
    [InlineData("--autostart -3", "Option --autostart takes a number of 0 or more, not '-3'.")]
    [InlineData("--frames 10 --frames 20", "Option '--frames' expects a single argument but 2 were provided.")]
    [InlineData("@args.txt", "Unknown option '@args.txt'. Run with --help to see the options.")]
    [InlineData("--seed ten", "Option --seed takes a whole number, not 'ten'.")]
    [InlineData("--speed 9", "Option --speed takes a number from 1 to 8, not '9'.")]
    [InlineData("--speed 0", "Option --speed takes a number from 1 to 8, not '0'.")]
    [InlineData("--speed 0.5", "Option --speed takes a number from 1 to 8, not '0.5'.")]
    [InlineData("--speed fast", "Option --speed takes a number from 1 to 8, not 'fast'.")]
    [InlineData("--size 1280", "Option --size takes WIDTHxHEIGHT such as 1280x720, not '1280'.")]
    [InlineData("--size 100x100", "Option --size takes WIDTHxHEIGHT such as 1280x720, not '100x100'.")]
    [InlineData("--size 1280x720x2", "Option --size takes WIDTHxHEIGHT such as 1280x720, not '1280x720x2'.")]
    [InlineData("--headless=no", "Option --headless takes no value.")]
    [InlineData("--help=1", "Option --help takes no value.")]
    [InlineData("--frames 10 --seconds 2", "Give either --frames or --seconds, not both.")]
    [InlineData("--autostart", "Option --autostart needs a value.")]
    [InlineData("--ui-scale 0.2", "Option --ui-scale takes a number from 0.5 to 4, not '0.2'.")]
    [InlineData("--ui-scale big", "Option --ui-scale takes a number from 0.5 to 4, not 'big'.")]
    public void Mistakes_are_reported_with_a_message_that_says_what_to_give(string line, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Parse(line));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_engine_alone_knows_no_game_option()
    {
        // The same option parses in the tests above only because WithGameOptions registers it.
        var e = Assert.Throws<OptionsException>(() => HostOptions.Parse(["--build", "demo"]));
        Assert.Equal("Unknown option '--build'. Run with --help to see the options.", e.Message);
    }

    [Fact]
    public void A_long_or_multi_line_argument_is_quoted_short_and_on_one_line()
    {
        // A value of 3002 characters with a real line break in it, which would otherwise flood the
        // message.
        var e = Assert.Throws<OptionsException>(() => HostOptions.Parse(["--seed", "1\n2" + new string('9', 3000)]));
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 120, e.Message);
        // The doubled backslash in this string stands for one: the message shows a backslash and
        // an n in place of the line break.
        Assert.StartsWith("Option --seed takes a whole number, not '1\\n2999", e.Message);
    }

    [Fact]
    public void The_help_text_lists_the_engine_options_and_those_the_game_registered()
    {
        var usage = WithGameOptions().usage;
        foreach (var line in new[] { "--scene <NAME>", "--headless", "--seconds <S>", "--autostart <S>", "start the waves after S seconds",
                     "--build <FILE>", "-h, --help" })
            Assert.Contains(line, usage);
        // Registration belongs to the instance, so a fresh command line does not list what another
        // was given.
        Assert.DoesNotContain("--build", new HostCommandLine().usage);
    }

    [Fact]
    public void Numbers_are_read_the_same_whatever_the_machines_language()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal sign as a comma and groups digits with a point, so a parse
            // by the current culture would read 1.5 as 15.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var o = Parse("--seconds 1.5 --size 1024x768");
            Assert.Equal(1.5f, o.seconds);
            Assert.Equal((1024, 768), (o.width, o.height));
        }
        finally
        {
            // Put back even when an assertion fails, so that code running later in this context
            // does not inherit the German format.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
