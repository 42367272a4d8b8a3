namespace Bastionfall.Engine;

/// <summary>
/// The frame lengths a sleeping frame step did not see, oldest first and the current frame's last,
/// so a timer ticked by them ends on the very frame a step run every frame would have ended it.
/// </summary>
/// <remarks>Past the clock's record of recent frames the rest comes as one length.</remarks>
public struct MissedFrames
{
    // The last frame given out; 0 when none has been since the last reset.
    int m_Seen;
    double m_SeenTime;

    /// <summary>Forgets the frames seen: the next step ticks by its own frame only (after an enable).</summary>
    public void Reset() => m_Seen = 0;

    /// <summary>The next length to tick by; false once the current frame's has been given.</summary>
    public bool Next(out float deltaTime)
    {
        var frame = Clock.frameCount;
        if (m_Seen == frame)
        {
            deltaTime = 0f;
            return false;
        }
        if (m_Seen == 0)
        {
            deltaTime = Clock.deltaTime;
            SkipToNow();
            return true;
        }
        if (!Clock.TryGetFrameDeltaTime(m_Seen + 1, out deltaTime))
        {
            deltaTime = (float)(Clock.timeAsDouble - m_SeenTime);
            SkipToNow();
            return true;
        }
        m_Seen++;
        m_SeenTime += deltaTime;
        return true;
    }

    /// <summary>Counts every frame up to the current one as seen (a timer that fired stops ticking).</summary>
    public void SkipToNow()
    {
        m_Seen = Clock.frameCount;
        m_SeenTime = Clock.timeAsDouble;
    }
}
