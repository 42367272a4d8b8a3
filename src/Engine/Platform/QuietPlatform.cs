namespace Bastionfall.Engine.Platform;

/// <summary>Folders given by path; made on first use.</summary>
public sealed class FixedDirectories : IDirectories
{
    readonly string m_Data;
    readonly string m_Cache;

    public FixedDirectories(string data, string cache = null)
    {
        m_Data = data ?? throw new ArgumentNullException(nameof(data));
        m_Cache = cache ?? Path.Combine(data, "cache");
    }

    public string data => Made(m_Data);
    public string cache => Made(m_Cache);

    static string Made(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}

public sealed class FixedDeviceIdentity : IDeviceIdentity
{
    public FixedDeviceIdentity(string identifier) => this.identifier = identifier;
    public string identifier { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime utcNow => DateTime.UtcNow;
}

/// <summary>No sound device: everything written is dropped.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool available => false;
    public int sampleRate => 44100;
    public int framesWanted => 0;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
    }
}

/// <summary>A host that draws nothing has nothing to capture.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public bool available => false;

    public void CaptureAfterFrame(string path, Action<bool, string> done) =>
        done?.Invoke(false, "this host draws nothing, so there is no screen to capture");
}

/// <summary>A clipboard that lives in the process.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string m_Text = "";
    public void SetText(string text) => m_Text = text ?? "";
    public string GetText() => m_Text;
}

/// <summary>Remembers the addresses it was asked to open and opens none.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<string> opened { get; } = new();

    public bool Open(string address)
    {
        opened.Add(address);
        return true;
    }
}

/// <summary>A host without a desktop opens nothing, and says so by returning false.</summary>
public sealed class NoAddressOpener : IAddressOpener
{
    public bool Open(string address) => false;
}

public static class QuietPlatform
{
    /// <summary>Services that touch nothing outside <paramref name="dataDirectory"/>.</summary>
    public static PlatformServices Create(string dataDirectory, string deviceIdentifier = "quiet-device") => new()
    {
        directories = new FixedDirectories(dataDirectory),
        device = new FixedDeviceIdentity(deviceIdentifier),
        clock = new SystemWallClock(),
        audio = new SilentAudioOutput(),
        screenCapture = new NoScreenCapture(),
        clipboard = new MemoryClipboard(),
        addressOpener = new RecordingAddressOpener(),
    };
}
