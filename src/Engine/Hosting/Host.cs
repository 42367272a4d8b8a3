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

    /// <summary>Seconds the host has run (headless: frames at 60 a second times the speed).</summary>
    public double secondsRun { get; private set; }

    /// <summary>Called before each frame to fill <see cref="World.input"/>.</summary>
    protected abstract void ReadInput();

    /// <summary>Length of the coming frame in seconds.</summary>
    protected abstract float NextFrameSeconds();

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
            try
            {
                world.Frame(dt, draw);
            }
            catch (Exception e)
            {
                // A fault in one behaviour's step must not end the player's game; it is in the log.
                Log.Exception(e);
            }
            framesRun++;
            secondsRun += dt;
            if (LimitReached())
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

/// <summary>Runs the world with no window: fixed 1/60 s frames (times the speed), as fast as it can.</summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(World world, HostOptions options) : base(world, options)
    {
    }

    protected override void ReadInput() => world.input.NextFrame();

    protected override float NextFrameSeconds() => options.speed / 60f;
}
