using System.Diagnostics;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Runs the world in a native window: raylib input into the world before each frame, real frame
/// times paced as the world's time asks, and drawing after the frame's late steps. F3 shows the debug view. With a screenshot
/// asked for, frames are a fixed 1/60 s (so a seed repeats the picture) and the last one is
/// captured through the world's screen capture, as the game's own captures are.
/// </summary>
sealed class DesktopHost : Host
{
    const int k_DefaultScreenshotFrames = 30;

    readonly GameWindow m_Window;
    readonly SceneRenderer m_Renderer;
    readonly RaylibScreenCapture m_Capture;
    readonly Stopwatch m_Clock = new();
    readonly FrameTimes m_FrameTimes = new();
    readonly InputMapper m_Input = new();
    // PERF: made once, not a closure per frame.
    readonly Func<double> m_ElapsedSeconds;
    readonly Action m_SleepAndPoll;
    bool m_DebugView;
    volatile bool m_Interrupted;
    float m_FrameSeconds;
    bool m_ScreenshotAsked;
    // The frame drawn last waits to be shown (see Draw).
    bool m_ShowPending;
    bool? m_ScreenshotWritten;
    string m_ScreenshotProblem;

    DesktopHost(World world, HostOptions options, GameWindow window, SceneRenderer renderer, RaylibScreenCapture capture) : base(world, options)
    {
        m_ElapsedSeconds = () => m_Clock.Elapsed.TotalSeconds;
        m_SleepAndPoll = () =>
        {
            Thread.Sleep(1);
            Poll();
        };
        m_Window = window;
        m_Renderer = renderer;
        m_Capture = capture;
        m_DebugView = options.debugView;
    }

    bool capturing => options.screenshot is not null;

    /// <summary>
    /// Opens the window, hands the world the window's services, loads the first scene, runs until
    /// the limit or the close button, and always closes the window again.
    /// </summary>
    public static int RunWindow(World world, HostOptions options, HostMachine machine, string sceneName)
    {
        var capture = options.screenshot is not null;
        if (capture && !options.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"Bastionfall: --screenshot writes a PNG; give a path ending in .png, not '{options.screenshot}'.");
            return 2;
        }
        if (capture && options.frames is null && options.seconds is null)
            options.frames = k_DefaultScreenshotFrames;

        using var window = new GameWindow();
        if (!window.Open(options, capture))
        {
            Console.Error.WriteLine("Bastionfall: cannot open a window (is there a display?). Run with --headless to play without one.");
            return 3;
        }
        if (options.uiScale is null)
        {
            // The interface follows the screen's DPI unless the command line says otherwise.
            var dpi = Raylib.GetWindowScaleDPI().X;
            Engine.UI.UISystem.Of(world).scale = float.IsFinite(dpi) && dpi > 0f ? dpi : 1f;
        }
        SceneRenderer renderer;
        try
        {
            renderer = new SceneRenderer(FontPath(), GameOptions.Switch(world, "shadows"), GameOptions.Switch(world, "antialias"));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Bastionfall: {e.Message}");
            return 3;
        }
        using (renderer)
        using (var screen = new RaylibScreenCapture())
        {
            world.platform = machine.Windowed(world, window.audio, screen);
            world.scenes.LoadNow(sceneName);
            var host = new DesktopHost(world, options, window, renderer, screen);
            // Ctrl+C in the terminal ends the run like the close button, so the window still closes cleanly.
            ConsoleCancelEventHandler interrupt = (_, e) =>
            {
                e.Cancel = true;
                host.m_Interrupted = true;
            };
            Console.CancelKeyPress += interrupt;
            try
            {
                host.Run();
                var code = host.Finish();
                // A run with a limit sums itself up as a headless one does, so a script can check what was played.
                if (options.frames is not null || options.seconds is not null)
                {
                    if (!capture)
                        host.m_FrameTimes.AddTo(world.summary);
                    Console.WriteLine(host.Summary());
                }
                return code;
            }
            finally
            {
                Console.CancelKeyPress -= interrupt;
            }
        }
    }

    static string FontPath() => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");

    // A windowed --speed runs that many frames of the real frame's length per drawn frame.
    protected override int FramesThisStep() => Math.Max(1, (int)Math.Round(options.speed));

    protected override bool closeRequested => m_Interrupted || m_Window.closeRequested;

    protected override void ReadInput()
    {
        m_Input.Read(world.input);
        if (world.input.GetKeyDown(Key.F3))
            m_DebugView = !m_DebugView;
    }

    protected override float NextFrameSeconds()
    {
        if (capturing)
            m_FrameSeconds = 1f / 60f;
        else
        {
            // The first frame has no previous one to measure; it counts as a 60th of a second.
            if (m_Clock.IsRunning)
            {
                var real = m_Clock.Elapsed.TotalSeconds;
                m_FrameTimes.Add(real);
                m_FrameSeconds = (float)real;
            }
            else
                m_FrameSeconds = 1f / 60f;
            m_Clock.Restart();
        }
        return m_FrameSeconds;
    }

    protected override void Draw()
    {
        m_Renderer.Prepare(world);
        ShowPending();
        // Drawing and showing a frame take most of it on a slow machine: polls on each side of
        // them keep the gaps between polls shorter than a quick click.
        Poll();
        Raylib.BeginDrawing();
        m_Renderer.Draw(world, m_DebugView);
        Poll();
        if (m_DebugView)
            DrawOverlay();
        if (capturing && !m_ScreenshotAsked && EndsAfterThisFrame())
        {
            m_ScreenshotAsked = true;
            world.platform.screenCapture.CaptureAfterFrame(options.screenshot, (ok, problem) =>
            {
                m_ScreenshotWritten = ok;
                m_ScreenshotProblem = problem;
            });
        }
        m_Capture.FrameDrawn();
        if (capturing)
        {
            Raylib.EndDrawing();
            m_Input.AfterPoll();
            return;
        }
        // PERF: a software driver fills the frame's last passes (the finished picture, the
        // interface) on threads of its own after the drawing thread has handed them over. A frame
        // with no time to spare before the next (frames back to back, or late) is shown once the
        // next frame's world step and gathering are done, so those run meanwhile instead of
        // waiting for the pixels; one with time to spare is shown at once. Every frame is drawn
        // and shown once.
        var time = world.time;
        var pace = FramePacing.FrameSeconds(m_Window.refreshRate, time.targetFrameRate, time.vSync);
        if (pace > 0.0 && m_Clock.Elapsed.TotalSeconds < pace)
        {
            Raylib.EndDrawing();
            m_Input.AfterPoll();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            DriverQueue.Flush();
            m_ShowPending = true;
        }
        WaitForNextFrame();
    }

    /// <summary>Shows the frame drawn last, if it is not shown yet.</summary>
    void ShowPending()
    {
        if (!m_ShowPending)
            return;
        m_ShowPending = false;
        Raylib.EndDrawing();
        m_Input.AfterPoll();
    }

    protected override void OnLastFrame() => ShowPending();

    /// <summary>
    /// Paces frames as the world's time asks (<see cref="TimeState.vSync"/>, <see cref="TimeState.targetFrameRate"/>),
    /// polling input about every millisecond meanwhile, so presses and releases between two frames
    /// are all seen in order (raylib keeps only the state at each poll).
    /// </summary>
    void WaitForNextFrame()
    {
        var time = world.time;
        FramePacing.Wait(FramePacing.FrameSeconds(m_Window.refreshRate, time.targetFrameRate, time.vSync),
            m_ElapsedSeconds, m_SleepAndPoll);
    }

    /// <summary>Reads the window's pending events now; kept for the coming frame.</summary>
    void Poll()
    {
        Raylib.PollInputEvents();
        m_Input.AfterPoll();
    }

    void DrawOverlay()
    {
        var c = m_Renderer.last;
        var text = $"Debug view (F3)  {Raylib.GetFPS()} fps  {c.shapes} shapes in {c.drawCalls} draws  " +
                   $"{c.triangles / 1000}k triangles  {c.culled} culled  {c.shadowCasters} casting shadows  {c.effectQuads} effect quads  {c.debugLines} lines";
        m_Renderer.labels.DrawPlain(text, 8f, Raylib.GetScreenHeight() - 24f, 16f, new Raylib_cs.Color(255, 255, 160, 255));
    }

    /// <summary>The frame being drawn is the last of the run (the same limit the shared loop checks after it).</summary>
    bool EndsAfterThisFrame()
    {
        if (options.frames is { } f)
            return framesRun + 1 >= f;
        if (options.seconds is { } s)
            return secondsRun + m_FrameSeconds >= s - 1e-6;
        return false;
    }

    /// <summary>Exit code of the run: writes the screenshot when one was asked for.</summary>
    int Finish()
    {
        if (!capturing)
            return 0;
        if (m_ScreenshotWritten is null)
        {
            Console.Error.WriteLine("Bastionfall: the window closed before the last frame; no screenshot written.");
            return 1;
        }
        if (m_ScreenshotWritten == false)
        {
            Console.Error.WriteLine($"Bastionfall: cannot write the screenshot to '{options.screenshot}': {m_ScreenshotProblem?.TrimEnd('.')}.");
            return 1;
        }
        Log.Info($"Screenshot written to {Path.GetFullPath(options.screenshot)}.");
        return 0;
    }
}
