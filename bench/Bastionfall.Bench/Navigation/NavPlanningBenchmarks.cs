using BenchmarkDotNet.Attributes;

namespace Bastionfall.Bench.Navigation;

/// <summary>A frame of walking agents that turn round at each end and plan again: the steady state.</summary>
[MemoryDiagnoser]
public class NavSteadyFrameBenchmark
{
    NavBenchField m_Field;

    [Params(250, 1000, 4000)]
    public int agents;

    [GlobalSetup]
    public void Setup()
    {
        m_Field = new NavBenchField(agents, walking: true);
        // Walk a while first so arrivals and new plans are spread out as in play.
        for (var i = 0; i < 600; i++)
            m_Field.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Field.Dispose();

    [Benchmark]
    public void Frame() => m_Field.Frame();
}

/// <summary>
/// The wall closes (or opens) the field and every agent's path must be planned again, partial
/// while it is closed; agents hold still so each change costs the same. Reports the whole
/// re-planning (every frame until nobody waits), and a frame in which the wall changes again.
/// </summary>
[MemoryDiagnoser]
public class NavObstacleChangeBenchmark
{
    NavBenchField m_Field;
    long m_Frames;
    long m_Changes;

    [Params(250, 1000, 4000)]
    public int agents;

    [GlobalSetup]
    public void Setup()
    {
        m_Field = new NavBenchField(agents, walking: false);
        // Long enough for the JIT to settle, so the worst frame below is the planner's, not the compiler's.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2.0)
        {
            m_Field.ToggleWall();
            m_Field.Settle();
        }
        m_Field.ResetTimes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_Changes > 0)
        {
            var f = m_Field;
            Console.WriteLine(
                $"// nav re-plan: agents={agents} frames/change={(double)m_Frames / m_Changes:0.0} " +
                $"mean frame={NavBenchField.Microseconds(f.ticksTimed) / Math.Max(1, f.framesTimed):0.0} us " +
                $"worst frame={NavBenchField.Microseconds(f.worstFrameTicks):0.0} us " +
                $"worst first frame after the change={NavBenchField.Microseconds(f.worstFirstFrameTicks):0.0} us " +
                $"budget={f.nav.workBudgetPerFrame} expansions");
        }
        m_Field.Dispose();
    }

    /// <summary>One change of the wall, then frames until every agent has its new path.</summary>
    [Benchmark]
    public int ReplanAfterChange()
    {
        m_Field.ToggleWall();
        var frames = m_Field.Settle();
        m_Frames += frames;
        m_Changes++;
        return frames;
    }

    /// <summary>A single frame in which the wall changes: change handling plus one budget of planning.</summary>
    [Benchmark]
    public void FrameWithChange()
    {
        m_Field.ToggleWall();
        m_Field.Frame();
    }
}
