/*
 * Adds the game's options to a command line, each with a check for its value, and later copies the
 * values given into the world's settings as strings. Apply has to run before anything asks Switch,
 * which reads those settings and takes a missing entry as on.
 */
using Bastionfall.Content.Builds;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;

namespace Bastionfall.Desktop;

/// <summary>The game's own options (one line each), and handing their values to the world before the first scene.</summary>
static class GameOptions
{
    public static HostCommandLine Register(HostCommandLine commandLine) => commandLine
        .AddGameOption("--autostart", "S", "start the waves S game seconds after building begins",
            (name, value) => OptionValues.NumberAtLeastZero(name, value))
        .AddGameOption("--build", "FILE", "buy the towers of a build file (\"demo\": the level's own)", BuildFileReader.CheckOption)
        .AddGameOption("--enemies", "N", "the \"Stress Test\" scene: enemies kept in play (default 1000)", StressTestScene.CheckOption)
        .AddGameOption("--towers", "M", "the \"Stress Test\" scene: towers built (default 100)", StressTestScene.CheckOption)
        .AddGameOption("--shadows", "on|off", "the sun casts shadows in the window (default on)", CheckOnOff)
        .AddGameOption("--antialias", "on|off", "smooth edges in the window (default on)", CheckOnOff);

    /// <summary>An on|off option of the window: on unless the command line said off.</summary>
    public static bool Switch(World world, string name) => !world.settings.TryGetValue(name, out var v) || v == "on";

    /// <summary>
    /// Only the exact lower-case words pass, so ON is refused. Switch relies on this, since it
    /// would read any stored value but "on" as off.
    /// </summary>
    static void CheckOnOff(string name, string value)
    {
        if (value is not ("on" or "off"))
            throw new OptionsException($"Option {name} takes on or off, not {OptionValues.Quote(value)}.");
    }

    public static void Apply(World world, HostOptions options)
    {
        // An entry already in the settings under the same key is overwritten.
        foreach (var (key, value) in options.extra)
            world.settings[key] = value;
    }
}
