using BenchmarkDotNet.Attributes;

namespace Bastionfall.Bench.Level;

/// <summary>
/// One frame of Level 1 with a steady crowd of agents walking from the start node to the keep,
/// spawned from and removed back to the pools all the while. Setup runs a minute of game time
/// first, so the pools, the step lists and the collision and navigation tables have all grown
/// to their working size: from then on a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelPoolBench
{
    const int k_WarmUpFrames = 60 * 60;

    [Params(250, 1000, 4000)]
    public int liveAgents;

    LevelChurn m_Churn;

    [GlobalSetup]
    public void Setup()
    {
        m_Churn = new LevelChurn(liveAgents);
        for (var i = 0; i < k_WarmUpFrames; i++)
            m_Churn.Frame();
        if (m_Churn.removed == 0)
            throw new InvalidOperationException("No agent reached the keep during the warm-up; the level does not walk.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Churn.Dispose();

    [Benchmark]
    public void Frame() => m_Churn.Frame();
}
