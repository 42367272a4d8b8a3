using Bastionfall.Engine;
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

    public PlatformServices Windowed(World world, IAudioOutput audio, IScreenCapture capture)
    {
        var settings = ServiceSettings.Load(directories.data);
        PlatformServices services = null;
        // The share panel reaches the clipboard and the address handler through the set it belongs to.
        services = new PlatformServices
        {
            directories = directories,
            device = device,
            clock = clock,
            audio = audio,
            screenCapture = capture,
            clipboard = new RaylibClipboard(),
            addressOpener = new DesktopAddressOpener(),
            ads = new SponsoredAdClient(world, settings),
            push = new LocalPushClient(world, directories.data),
            shareSheet = new SharePanel(() => services),
        };
        return services;
    }
}
