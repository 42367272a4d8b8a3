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
        HeapKeep.Install();
        // No vertical sync from the driver: the host paces frames itself (to this monitor's rate when
        // the game asks for vertical sync) and polls input while it waits.
        // No multisampling either: a software driver pays four samples a pixel on every pass, so
        // edges are smoothed once, on the finished picture (see PostProcessStage).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.width, options.height, k_Title);
        if (!Raylib.IsWindowReady())
            return false;
        m_Open = true;
        // Escape belongs to the game (cancel, deselect, pause); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        refreshRate = hz is >= 30 and <= 360 ? hz : 60;
        audio.Open();
        return true;
    }

    /// <summary>The monitor's refresh rate (60 where it cannot be read): the pace of frames under vertical sync.</summary>
    public int refreshRate { get; private set; } = 60;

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
