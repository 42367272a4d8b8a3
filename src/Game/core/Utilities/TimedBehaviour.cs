using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>A component that ticks a list of timers once per frame with game time.</summary>
public abstract class TimedBehaviour : Behaviour
{
    readonly List<Timer> m_ActiveTimers = new();
    readonly List<Timer> m_Ticking = new();

    /// <summary>Starts ticking <paramref name="timer"/>; one that already runs keeps its time.</summary>
    public void StartTimer(Timer timer)
    {
        if (m_ActiveTimers.Contains(timer))
        {
            Log.Warning("Timer already exists!");
            return;
        }
        m_ActiveTimers.Add(timer);
    }

    /// <summary>Stops ticking the timer but keeps its progress, so starting it again resumes.</summary>
    public void PauseTimer(Timer timer) => m_ActiveTimers.Remove(timer);

    /// <summary>Resets the timer to 0 and stops ticking it.</summary>
    public void StopTimer(Timer timer)
    {
        timer.Reset();
        PauseTimer(timer);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var dt = Clock.deltaTime;
        // Walk a copy, last entry first: timers a callback appends wait for the next frame, and a
        // timer a callback paused or stopped is not ticked again in this one.
        m_Ticking.Clear();
        m_Ticking.AddRange(m_ActiveTimers);
        for (var i = m_Ticking.Count - 1; i >= 0; i--)
        {
            var timer = m_Ticking[i];
            if (!m_ActiveTimers.Contains(timer))
                continue;
            if (timer.Tick(dt))
                StopTimer(timer);
        }
        m_Ticking.Clear();
    }
}
