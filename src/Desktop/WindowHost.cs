using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;

namespace Bastionfall.Desktop;

/// <summary>Opens the window and runs the world in it.</summary>
static class WindowHost
{
    public static int RunWindow(World world, HostOptions options)
    {
        Console.Error.WriteLine("Bastionfall: the window host is not built yet; use --headless.");
        return 3;
    }
}
