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

    protected override void OnEnable()
    {
        base.OnEnable();
        if (timer is not null)
            timer.Reset();
        else
            timer = new Timer(time, OnTimeEnd);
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
