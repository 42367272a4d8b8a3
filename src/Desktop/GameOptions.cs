using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;

namespace Bastionfall.Desktop;

/// <summary>Hands the options that the game reads (such as --autostart) to the world before the first scene.</summary>
static class GameOptions
{
    public static void Apply(World world, HostOptions options)
    {
        // A bad number is a command-line mistake, told before any scene is built.
        options.ExtraFloat("autostart");
        foreach (var (key, value) in options.extra)
            world.settings[key] = value;
    }
}
