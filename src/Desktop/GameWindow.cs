using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>The native window and the audio device: opened together, closed together, whatever happens between.</summary>
sealed class GameWindow : IDisposable
{
    public const string k_Title = "Bastionfall";

    bool m_Open;
    bool m_Audio;

    /// <summary>Opens the window; false (with the reason logged) when there is no display to open it on.</summary>
    public bool Open(HostOptions options, bool capturing)
    {
        if (!DisplayProbe.DisplayReachable())
            return false;
        RaylibLog.Install();
        // No vertical sync: the host paces frames itself and polls input while it waits.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.width, options.height, k_Title);
        if (!Raylib.IsWindowReady())
            return false;
        m_Open = true;
        // Escape belongs to the game (cancel, deselect, pause); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        targetFps = hz is >= 30 and <= 360 ? hz : 60;
        OpenAudio();
        return true;
    }

    void OpenAudio()
    {
        AlsaQuiet.Install();
        RaylibLog.quiet = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            RaylibLog.quiet = false;
        }
        m_Audio = Raylib.IsAudioDeviceReady();
        if (!m_Audio)
            Log.Info("No audio device; running silent.");
    }

    /// <summary>Frames a second the host paces itself to (the monitor's rate).</summary>
    public int targetFps { get; private set; } = 60;

    public bool closeRequested => m_Open && Raylib.WindowShouldClose();

    public void Dispose()
    {
        if (m_Audio)
        {
            Raylib.CloseAudioDevice();
            m_Audio = false;
        }
        if (m_Open)
        {
            Raylib.CloseWindow();
            m_Open = false;
        }
    }
}
