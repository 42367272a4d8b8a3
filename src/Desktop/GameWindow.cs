using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>The native window and the audio device: opened together, closed together, whatever happens between.</summary>
sealed class GameWindow : IDisposable
{
    public const string k_Title = "Bastionfall";

    bool m_Open;

    /// <summary>The sound device, opened with the window (silent where there is none).</summary>
    public RaylibAudioOutput audio { get; } = new();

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
        audio.Open();
        return true;
    }

    public bool closeRequested => m_Open && Raylib.WindowShouldClose();

    public void Dispose()
    {
        audio.Dispose();
        if (m_Open)
        {
            Raylib.CloseWindow();
            m_Open = false;
        }
    }
}
