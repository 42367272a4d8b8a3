using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Game.Tests.Progress;

/// <summary>A calendar clock that says what it is told.</summary>
public sealed class FixedClock : IWallClock
{
    public DateTime utcNow { get; set; } = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);
}

/// <summary>
/// A test world over a data folder of its own (removed afterwards) and a named device. A second
/// world over the same folder is a later start of the game.
/// </summary>
public sealed class ProgressWorld : IDisposable
{
    readonly GameTestWorld m_World;
    readonly bool m_OwnsFolder;

    public ProgressWorld(string device = "device-a", string dataDirectory = null)
    {
        m_OwnsFolder = dataDirectory is null;
        dataDirectory ??= Directory.CreateTempSubdirectory("bastionfall-progress-").FullName;
        this.dataDirectory = dataDirectory;
        m_World = new GameTestWorld();
        var quiet = QuietPlatform.Create(dataDirectory, device);
        world.platform = new PlatformServices
        {
            directories = quiet.directories,
            device = quiet.device,
            clock = clock,
            audio = quiet.audio,
            screenCapture = quiet.screenCapture,
            clipboard = quiet.clipboard,
            addressOpener = quiet.addressOpener,
        };
    }

    public World world => m_World.world;
    public string dataDirectory { get; }
    public FixedClock clock { get; } = new();
    public string savePath => Path.Combine(dataDirectory, "save");

    public void Step(int frames = 1) => m_World.Step(frames);

    /// <summary>Ends this run of the game (the preferences store writes on the way out), keeping the folder.</summary>
    public void Dispose()
    {
        m_World.Dispose();
        if (m_OwnsFolder && !keepFolder)
            Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>Set by a test that starts the game again over the same folder and removes it itself.</summary>
    public bool keepFolder { get; set; }

    /// <summary>The files in the data folder whose names start with <paramref name="prefix"/>.</summary>
    public string[] Files(string prefix) =>
        Directory.GetFiles(dataDirectory).Select(Path.GetFileName).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
}
