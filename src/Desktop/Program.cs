/*
 * Runs the game from the command line and reports the outcome as an exit code. Arguments are
 * parsed first, so help, the text check and malformed options end the run before the log file or
 * the world exists. Then the log is opened, the world is built and its scenes registered, and
 * control passes to the window host or to a headless run that prints a summary. Refused options or
 * an unknown scene give 2.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;

namespace Bastionfall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var commandLine = GameOptions.Register(new HostCommandLine());
        HostOptions options;
        try
        {
            options = commandLine.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Bastionfall: {e.Message}");
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(commandLine.usage);
            return 0;
        }
        if (options.measureText)
            return TextCheck.Run();

        SoundWarmUp.Start();

        // The machine's folders are read once here; the world only sees what the host hands it.
        var machine = HostMachine.FromEnvironment();
        try
        {
            Log.OpenFile(Path.Combine(machine.directories.data, "log.txt"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Bastionfall: cannot write the log file ({e.Message}); logging to the console only.");
        }

        // Disposed as Main returns, after the finally below has closed the log file. Without a
        // seed the tick count is used, so runs differ.
        using var world = new World(options.seed ?? Environment.TickCount);
        try
        {
            SceneCatalog.RegisterAll(world);
            world.scenes.safeScene = SceneCatalog.k_SafeScene;
            // Registration order matters: with no scene asked for, the first one registered is
            // played.
            var sceneName = options.scene ?? world.scenes.registered[0].name;
            if (!world.scenes.Exists(sceneName))
            {
                Console.Error.WriteLine($"Bastionfall: no scene named {OptionValues.Quote(sceneName)}. Scenes: " +
                                        string.Join(", ", world.scenes.registered.Select(s => $"\"{s.name}\"")));
                return 2;
            }
            GameOptions.Apply(world, options);

            if (!options.headless)
                return DesktopHost.RunWindow(world, options, machine, sceneName);
            if (options.screenshot is not null)
            {
                Console.Error.WriteLine("Bastionfall: --screenshot needs a window; drop --headless.");
                return 2;
            }
            world.platform = machine.Headless();
            world.scenes.LoadNow(sceneName);
            var host = new HeadlessHost(world, options);
            // Ten seconds applies only when neither limit was given; 600 frames alone leaves the
            // seconds unset.
            if (options.frames is null && options.seconds is null)
                options.seconds = 10f;
            host.Run();
            Console.WriteLine(host.Summary());
            return 0;
        }
        catch (OptionsException e)
        {
            // Options that parsed can still be refused while being applied or run.
            Console.Error.WriteLine($"Bastionfall: {e.Message}");
            return 2;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
