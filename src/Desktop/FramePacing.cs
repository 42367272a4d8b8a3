namespace Bastionfall.Desktop;

/// <summary>
/// How long the window's frames last. The window never blocks on the display's refresh (a swap
/// that waits would stop input polling for most of a frame), so vertical sync is kept by pacing to
/// the display's rate instead; a target frame rate caps that, and with vertical sync off the target
/// alone sets the pace (none: frames run back to back).
/// </summary>
static class FramePacing
{
    // Sleeps overshoot by a fraction of a millisecond; stopping this much early keeps the pace.
    const double k_Slack = 0.0005;

    /// <summary>Seconds from the start of one frame to the start of the next; 0 for no wait at all.</summary>
    public static double FrameSeconds(int displayRate, int targetFrameRate, bool vSync)
    {
        var rate = vSync ? displayRate : 0;
        if (targetFrameRate > 0 && (rate <= 0 || targetFrameRate < rate))
            rate = targetFrameRate;
        return rate > 0 ? 1.0 / rate : 0.0;
    }

    /// <summary>
    /// Waits until <paramref name="frameSeconds"/> have passed since the frame began, calling
    /// <paramref name="sleepAndPoll"/> (about a millisecond's sleep, then an input poll) meanwhile.
    /// </summary>
    public static void Wait(double frameSeconds, Func<double> elapsedSeconds, Action sleepAndPoll)
    {
        while (elapsedSeconds() < frameSeconds - k_Slack)
            sleepAndPoll();
    }
}
