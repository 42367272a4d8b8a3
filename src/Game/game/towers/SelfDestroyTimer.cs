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

    // PERF: made with the component, so it lies next to it in memory: thousands of effects tick
    // their timers every frame, and a timer made at the first enabling sits far away, one more
    // cache miss each. It becomes the timer, set to the time, at the first enabling as before.
    readonly Timer m_OwnTimer;

    public SelfDestroyTimer() => m_OwnTimer = new Timer(time, OnTimeEnd);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (timer is not null)
        {
            timer.Reset();
        }
        else
        {
            m_OwnTimer.SetTime(time);
            m_OwnTimer.Reset();
            timer = m_OwnTimer;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        timer?.Tick(Clock.deltaTime);
    }

    protected void OnTimeEnd()
    {
        death.Invoke();
        Poolable.TryPool(sceneObject);
        timer.Reset();
    }
}
