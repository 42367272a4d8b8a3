namespace Bastionfall.Engine.Hosting;

/// <summary>
/// The frame loop every host shares: feed input, run a frame of the world, draw, and stop when
/// the options say so. Hosts differ only in how they read input, measure time and draw.
/// </summary>
public abstract class Host
{
    protected Host(World world, HostOptions options)
    {
        this.world = world;
        this.options = options;
        if (options.uiScale is { } scale)
            UI.UISystem.Of(world).scale = scale;
    }

    public World world { get; }
    public HostOptions options { get; }
    public int framesRun { get; private set; }

    /// <summary>Seconds the host has run (headless: steps of 1/60 s times the speed).</summary>
    public double secondsRun { get; private set; }

    /// <summary>Called before each frame to fill <see cref="World.input"/>.</summary>
    protected abstract void ReadInput();

    /// <summary>Length of the coming frame in seconds.</summary>
    protected abstract float NextFrameSeconds();

    /// <summary>World frames in the coming step; fast-forward runs several, all of the same length.</summary>
    protected virtual int FramesThisStep() => 1;

    /// <summary>Draws the world after its frame; the headless host draws nothing.</summary>
    protected virtual void Draw()
    {
    }

    /// <summary>True when the player closed the window.</summary>
    protected virtual bool closeRequested => false;

    /// <summary>The last frame was drawn and the run is ending (screenshots are taken here).</summary>
    protected virtual void OnLastFrame()
    {
    }

    /// <summary>Runs frames until the frame or time limit, or the window closes.</summary>
    public void Run()
    {
        Action draw = Draw;
        while (!closeRequested)
        {
            ReadInput();
            var dt = NextFrameSeconds();
            var frames = FramesThisStep();
            for (var i = 0; i < frames; i++)
            {
                if (i > 0)
                    ReadInput();
                try
                {
                    world.Frame(dt, draw);
                }
                catch (Exception e)
                {
                    // A fault in one behaviour's step must not end the player's game; it is in the log.
                    Log.Exception(e);
                }
            }
            framesRun++;
            secondsRun += (double)dt * frames;
            if (LimitReached() || world.quitRequested)
                break;
        }
        OnLastFrame();
    }

    bool LimitReached()
    {
        if (options.frames is { } f)
            return framesRun >= f;
        if (options.seconds is { } s)
            return secondsRun >= s - 1e-6;
        return false;
    }

    /// <summary>The run's summary as one JSON line.</summary>
    public string Summary()
    {
        var s = world.summary;
        s.Set("scene", world.scenes.activeSceneName);
        s.Set("frames", framesRun);
        s.Set("gameSeconds", world.time.time);
        s.Set("seconds", secondsRun);
        s.Collect();
        s.Set("errors", Log.errorCount);
        return s.ToJson();
    }
}

/// <summary>
/// Runs the world with no window, as fast as it can: each step is <c>speed</c> frames of 1/60 s,
/// so fast-forward plays the same game as speed 1, only in fewer steps.
/// </summary>
public sealed class HeadlessHost : Host
{
    const float k_Frame = 1f / 60f;

    // Frames owed to a speed that is not a whole number.
    double m_FramesOwed;

    public HeadlessHost(World world, HostOptions options) : base(world, options)
    {
        // Nothing draws: the interface's pointer step still lays it out, effects stop simulating.
        WorldDrawing.DrawNothing(world);
    }

    protected override void ReadInput() => world.input.NextFrame();

    protected override float NextFrameSeconds() => k_Frame;

    protected override int FramesThisStep()
    {
        m_FramesOwed += options.speed;
        var frames = (int)Math.Floor(m_FramesOwed + 1e-9);
        m_FramesOwed -= frames;
        return frames;
    }
}

/// <summary>
/// Whether anything draws a world's picture. A host that draws nothing says so once; systems that
/// only feed the picture (effects, the interface's drawing list) read it, however late they are made.
/// </summary>
public static class WorldDrawing
{
    static readonly WorldLocal<object> s_Nothing = new();

    public static bool Draws(World world) => s_Nothing.Get(world) is null;

    public static void DrawNothing(World world) => s_Nothing.Set(world, s_Nothing);
}
