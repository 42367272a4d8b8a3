using Bastionfall.Engine;
using Core.Utilities;
using Timer = Core.Utilities.Timer;

namespace TowerDefense.Towers;

/// <summary>Gives its object back to its pool (or destroys it) <see cref="time"/> seconds after it is enabled.</summary>
public class SelfDestroyTimer : Behaviour
{
    public float time = 5f;

    [NotAuthored] public Timer timer;

    /// <summary>Raised just before the object goes.</summary>
    public WiredEvent death = new();

    // Frame and game time of the last frame step; frame 0 until the first one after enabling.
    int m_LastFrame;
    double m_LastTime;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (timer is not null)
            timer.Reset();
        else
            timer = new Timer(time, OnTimeEnd);
        m_LastFrame = 0;
        frameStepIdle = false;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (timer is null)
            return;
        var frame = Clock.frameCount;
        var now = Clock.timeAsDouble;
        var fired = m_LastFrame == 0 ? timer.Tick(Clock.deltaTime) : CatchUp(frame, now);
        m_LastFrame = frame;
        m_LastTime = now;
        if (fired || !isActiveAndEnabled)
            return;
        // PERF: thousands of effects live at once in a busy field and none has anything to do
        // before its time is up. It wakes a little early, by far more than the float rounding of
        // the frames' sum, so the catching up fires on the very frame a timer ticked each frame would.
        var remaining = timer.remainingTime;
        var early = remaining * 1e-3f + 1e-4f;
        if (remaining > early)
            SleepFrameStepUntil(now + (remaining - early));
    }

    // Ticks the frames slept through one by one, as if it had been stepped in each.
    bool CatchUp(int frame, double now)
    {
        for (var f = m_LastFrame + 1; f <= frame; f++)
        {
            if (!Clock.TryGetFrameDeltaTime(f, out var dt))
                return timer.Tick((float)(now - m_LastTime)); // slept too long to replay: one tick
            if (timer.Tick(dt))
                return true;
        }
        return false;
    }

    protected void OnTimeEnd()
    {
        death.Invoke();
        Poolable.TryPool(sceneObject);
        timer.Reset();
    }
}
