using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>
/// A countdown driven by the deltas it is ticked with. It fires once its accumulated time reaches
/// its target, and keeps firing on every later tick until it is reset.
/// </summary>
public class Timer
{
    const float k_MinimumTime = 0.1f;

    protected Action m_Callback;
    protected float m_Time;
    protected float m_CurrentTime;

    public Timer(float time, Action onElapsed)
    {
        SetTime(time);
        m_CurrentTime = 0f;
        m_Callback += onElapsed;
    }

    /// <summary>Elapsed share of the target time, within [0, 1].</summary>
    public float normalizedProgress => MathUtil.Clamp01(m_CurrentTime / m_Time);

    /// <summary>Changes the target time (values not above 0 become 0.1 s); the accumulated time stays.</summary>
    public void SetTime(float newTime) => m_Time = newTime > 0f ? newTime : k_MinimumTime;

    /// <summary>Advances the timer; true when it has elapsed (its callback has then run).</summary>
    public virtual bool Tick(float deltaTime) => AssessTime(deltaTime);

    protected bool AssessTime(float deltaTime)
    {
        m_CurrentTime += deltaTime;
        if (m_CurrentTime >= m_Time)
        {
            FireEvent();
            return true;
        }
        return false;
    }

    /// <summary>Time still to go before it elapses (0 or less once it has).</summary>
    public float remainingTime => m_Time - m_CurrentTime;

    public void Reset() => m_CurrentTime = 0f;

    /// <summary>Runs the callback without touching the time.</summary>
    public void FireEvent() => m_Callback?.Invoke();
}
