namespace Core.Utilities;

/// <summary>
/// A timer that restarts from exactly 0 each time it fires (the overshoot is dropped), and never
/// reports itself elapsed, so an owner keeps it running.
/// </summary>
public class RepeatingTimer : Timer
{
    public RepeatingTimer(float time, Action onElapsed) : base(time, onElapsed)
    {
    }

    public override bool Tick(float deltaTime)
    {
        if (AssessTime(deltaTime))
            Reset();
        return false;
    }
}
