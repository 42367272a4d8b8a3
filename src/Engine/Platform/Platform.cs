namespace Bastionfall.Engine.Platform;

// The engine's whole boundary with the machine it runs on, in one file. The desktop host supplies
// real implementations; the headless host and tests supply quiet or recording ones. Engine and
// game code reach them through World.platform and never ask which host they run under.

/// <summary>Where the game keeps what it writes. Both folders exist once handed out.</summary>
public interface IDirectories
{
    /// <summary>The persistent data folder (saved game, preferences, log).</summary>
    string data { get; }

    /// <summary>The temporary cache folder (screenshots to share).</summary>
    string cache { get; }
}

/// <summary>A stable identifier for this machine (the saved game's key is derived from it).</summary>
public interface IDeviceIdentity
{
    string identifier { get; }
}

/// <summary>The calendar clock, for time stamps; game time never comes from here.</summary>
public interface IWallClock
{
    DateTime utcNow { get; }
}

/// <summary>Sound output: takes interleaved stereo samples from the engine's mixer.</summary>
public interface IAudioOutput
{
    /// <summary>False on a machine without a sound device; the game then runs silent.</summary>
    bool available { get; }

    int sampleRate { get; }

    /// <summary>How many stereo frames the device can take now without blocking.</summary>
    int framesWanted { get; }

    /// <summary>Queues interleaved stereo frames (left, right, …) in [-1, 1].</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}

/// <summary>Grabs what was last drawn. Hosts that draw nothing report that they cannot.</summary>
public interface IScreenCapture
{
    bool available { get; }

    /// <summary>
    /// Writes the next fully drawn frame as a PNG at <paramref name="path"/> and then calls
    /// <paramref name="done"/> on the main thread with true, or false (and the reason) when it
    /// could not be written.
    /// </summary>
    void CaptureAfterFrame(string path, Action<bool, string> done);
}

public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

/// <summary>Opens an outside address (a web page or a mail) with the desktop's default handler.</summary>
public interface IAddressOpener
{
    /// <summary>
    /// True when the handler was started; false for an address it refuses or a machine without
    /// one. The address is passed as one argument, never through a shell.
    /// </summary>
    bool Open(string address);
}

/// <summary>The set of platform services one world runs with.</summary>
public sealed class PlatformServices
{
    public IDirectories directories { get; init; }
    public IDeviceIdentity device { get; init; }
    public IWallClock clock { get; init; }
    public IAudioOutput audio { get; init; }
    public IScreenCapture screenCapture { get; init; }
    public IClipboard clipboard { get; init; }
    public IAddressOpener addressOpener { get; init; }

    /// <summary>Rewarded advertising, push messaging and sharing (Services.cs); null where the host has none.</summary>
    public IRewardedAdClient ads { get; init; }
    public IPushClient push { get; init; }
    public IShareSheet shareSheet { get; init; }
}
