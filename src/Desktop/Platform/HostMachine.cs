using Bastionfall.Engine.Platform;

namespace Bastionfall.Desktop;

/// <summary>
/// What both hosts of this executable take from the machine (the data and cache folders, the
/// device identifier, the clock), and the set of services each host hands its world: the window
/// brings sound, capture, clipboard and the address handler; headless runs get quiet ones.
/// </summary>
sealed class HostMachine
{
    HostMachine(IDirectories directories)
    {
        this.directories = directories;
        device = new MachineIdentity(directories);
    }

    public IDirectories directories { get; }
    public IDeviceIdentity device { get; }
    public IWallClock clock { get; } = new SystemWallClock();

    public static HostMachine FromEnvironment() => new(DesktopDirectories.FromEnvironment());

    public PlatformServices Headless() => new()
    {
        directories = directories,
        device = device,
        clock = clock,
        audio = new SilentAudioOutput(),
        screenCapture = new NoScreenCapture(),
        clipboard = new MemoryClipboard(),
        addressOpener = new NoAddressOpener(),
    };

    public PlatformServices Windowed(IAudioOutput audio, IScreenCapture capture) => new()
    {
        directories = directories,
        device = device,
        clock = clock,
        audio = audio,
        screenCapture = capture,
        clipboard = new RaylibClipboard(),
        addressOpener = new DesktopAddressOpener(),
    };
}
