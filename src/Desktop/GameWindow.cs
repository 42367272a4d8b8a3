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
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!capturing)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, k_Title);
        if (!Raylib.IsWindowReady())
            return false;
        m_Open = true;
        // Escape belongs to the game (cancel, deselect, pause); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!capturing)
        {
            var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(hz > 0 ? hz : 60);
        }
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
