namespace Bastionfall.Engine;

/// <summary>The world's time: scaled and unscaled deltas, time scale, fixed step and frame count.</summary>
public sealed class TimeState
{
    public const float k_FixedDelta = 0.02f;

    float m_TimeScale = 1f;
    float m_FixedDelta = k_FixedDelta;

    /// <summary>Game seconds of this frame (the fixed step inside a physics step).</summary>
    public float deltaTime => inPhysicsStep ? fixedDeltaTime : frameDeltaTime;

    internal float frameDeltaTime;

    public float unscaledDeltaTime { get; internal set; }

    public float fixedDeltaTime
    {
        get => m_FixedDelta;
        set
        {
            // 0 or less would run the step cap's worth of physics steps every frame, whatever the time.
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a number of seconds above 0.");
            m_FixedDelta = value;
        }
    }

    // Sums of many small steps: kept in double, as a float loses the 1/60 s steps of a long game
    // (and stops for good at 2^19 s). Game code reads the floats; the doubles are there for sums.
    double m_Time;
    double m_FixedTime;
    double m_UnscaledTime;

    /// <summary>Game seconds since the world started.</summary>
    public float time => (float)m_Time;

    public double timeAsDouble => m_Time;

    /// <summary>Game seconds at the current physics step.</summary>
    public float fixedTime => (float)m_FixedTime;

    public double fixedTimeAsDouble => m_FixedTime;

    public float unscaledTime => (float)m_UnscaledTime;

    public double unscaledTimeAsDouble => m_UnscaledTime;

    public float realtimeSinceStartup => unscaledTime;

    /// <summary>A frame of <paramref name="realDelta"/> real seconds, scaled into game time.</summary>
    internal void AdvanceFrame(float realDelta)
    {
        frameCount++;
        unscaledDeltaTime = realDelta;
        m_UnscaledTime += realDelta;
        frameDeltaTime = realDelta * m_TimeScale;
        m_Time += frameDeltaTime;
        m_RecentDeltas[frameCount & (k_RecentFrames - 1)] = frameDeltaTime;
    }

    // The game deltas of the last frames, so something that slept can add up the frames it missed
    // exactly as it would have, one float at a time.
    public const int k_RecentFrames = 4096;
    readonly float[] m_RecentDeltas = new float[k_RecentFrames];

    /// <summary>
    /// The game delta of frame <paramref name="frame"/>, one of the last <see cref="k_RecentFrames"/>
    /// up to the current one; false for older or later frames.
    /// </summary>
    public bool TryGetFrameDeltaTime(int frame, out float deltaTime)
    {
        if (frame > frameCount || frame <= 0 || frameCount - frame >= k_RecentFrames)
        {
            deltaTime = 0f;
            return false;
        }
        deltaTime = m_RecentDeltas[frame & (k_RecentFrames - 1)];
        return true;
    }

    internal void AdvanceFixed() => m_FixedTime += m_FixedDelta;

    public int frameCount { get; internal set; }

    /// <summary>Longest frame the world accepts, so a stall does not become a burst of physics steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public int maximumPhysicsStepsPerFrame { get; set; } = 8;

    public bool inPhysicsStep { get; internal set; }

    /// <summary>Frames a second the host aims for; 0 or less leaves it to the host.</summary>
    public int targetFrameRate { get; set; }

    /// <summary>Whether the host waits for the display's refresh before showing a frame.</summary>
    public bool vSync { get; set; } = true;

    public float timeScale
    {
        get => m_TimeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a number of 0 or more.");
            m_TimeScale = value;
        }
    }
}

/// <summary>Time of the current world, for game code.</summary>
public static class Clock
{
    static TimeState t => World.current.time;

    public static float deltaTime => t.deltaTime;
    public static float unscaledDeltaTime => t.unscaledDeltaTime;
    public static float fixedDeltaTime => t.fixedDeltaTime;
    public static float time => t.time;
    public static double timeAsDouble => t.timeAsDouble;
    public static float fixedTime => t.fixedTime;
    public static float unscaledTime => t.unscaledTime;
    public static double unscaledTimeAsDouble => t.unscaledTimeAsDouble;
    public static float realtimeSinceStartup => t.realtimeSinceStartup;
    public static int frameCount => t.frameCount;

    /// <inheritdoc cref="TimeState.TryGetFrameDeltaTime"/>
    public static bool TryGetFrameDeltaTime(int frame, out float deltaTime) => t.TryGetFrameDeltaTime(frame, out deltaTime);

    public static float timeScale
    {
        get => t.timeScale;
        set => t.timeScale = value;
    }
}
