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

    MissedFrames m_Missed;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (timer is not null)
            timer.Reset();
        else
            timer = new Timer(time, OnTimeEnd);
        m_Missed.Reset();
        frameStepIdle = false;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (timer is null)
            return;
        // Ticks the frames slept through one by one, as if it had been stepped in each.
        var fired = false;
        while (!fired && m_Missed.Next(out var dt))
            fired = timer.Tick(dt);
        m_Missed.SkipToNow();
        if (fired || !isActiveAndEnabled)
            return;
        // PERF: thousands of effects live at once in a busy field and none has anything to do
        // before its time is up. It wakes a little early, by far more than the float rounding of
        // the frames' sum, so the catching up fires on the very frame a timer ticked each frame would.
        var remaining = timer.remainingTime;
        var early = remaining * 1e-3f + 1e-4f;
        if (remaining > early)
            SleepFrameStepUntil(Clock.timeAsDouble + (remaining - early));
    }

    protected void OnTimeEnd()
    {
        death.Invoke();
        Poolable.TryPool(sceneObject);
        timer.Reset();
    }
}
