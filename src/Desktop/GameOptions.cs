using Bastionfall.Content.Builds;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;

namespace Bastionfall.Desktop;

/// <summary>The game's own options (one line each), and handing their values to the world before the first scene.</summary>
static class GameOptions
{
    public static HostCommandLine Register(HostCommandLine commandLine) => commandLine
        .AddGameOption("--autostart", "S", "start the waves S game seconds after building begins",
            (name, value) => OptionValues.NumberAtLeastZero(name, value))
        .AddGameOption("--build", "FILE", "buy the towers of a build file (\"demo\": the level's own)", BuildFileReader.CheckOption);

    public static void Apply(World world, HostOptions options)
    {
        foreach (var (key, value) in options.extra)
            world.settings[key] = value;
    }
}
