using Bastionfall.Engine;

namespace Bastionfall.Desktop;

/// <summary>
/// Real frame times of a windowed run, kept as a histogram of tenths of a millisecond (so a long
/// run allocates nothing): the mean frame rate and the 99th-percentile frame time for the summary.
/// </summary>
sealed class FrameTimes
{
    const double k_BinMs = 0.1;
    const int k_Bins = 10000;

    readonly int[] m_Bins = new int[k_Bins + 1];
    int m_Count;
    double m_TotalSeconds;

    public void Add(double seconds)
    {
        m_Count++;
        m_TotalSeconds += seconds;
        var bin = (int)(seconds * 1000.0 / k_BinMs);
        m_Bins[Math.Clamp(bin, 0, k_Bins)]++;
    }

    public double meanFps => m_TotalSeconds > 0 ? m_Count / m_TotalSeconds : 0;

    /// <summary>The frame time that 99% of frames stay within, to the bin's upper edge.</summary>
    public double p99Ms
    {
        get
        {
            if (m_Count == 0)
                return 0;
            var need = (int)Math.Ceiling(m_Count * 0.99);
            var seen = 0;
            for (var i = 0; i <= k_Bins; i++)
            {
                seen += m_Bins[i];
                if (seen >= need)
                    return (i + 1) * k_BinMs;
            }
            return k_Bins * k_BinMs;
        }
    }

    public void AddTo(RunSummary summary)
    {
        summary.Set("fps", meanFps);
        summary.Set("frameMsP99", p99Ms);
    }
}
