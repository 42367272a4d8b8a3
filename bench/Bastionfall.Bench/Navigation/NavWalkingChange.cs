using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Bastionfall.Bench.Navigation;

/// <summary>
/// `-- nav-change [agents] [changes]`: agents walk the bench field back and forth while the wall
/// closes and opens it again and again; every frame of the three seconds after a change is timed. Prints the worst frame after a close and
/// after an open, the worst first frame, the mean frame and how many frames passed until nobody waited for a path.
/// </summary>
public static class NavWalkingChange
{
    const int k_WarmUpFrames = 300;
    // Walking agents keep asking as they turn round, so the queue may never empty: a change is
    // timed for this many frames (and counted as never settled when someone still waits at the end).
    const int k_FramesAfter = 180;

    public static void Run(string[] args, TextWriter output)
    {
        var agents = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10000;
        var changes = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 12;
        using var field = new NavBenchField(agents, walking: true);
        for (var i = 0; i < k_WarmUpFrames; i++)
            field.Frame();
        // The first changes warm the JIT up; they are not counted.
        var warm = new Result();
        for (var i = 0; i < 4; i++)
            Change(field, warm);
        var closed = new Result();
        var opened = new Result();
        for (var i = 0; i < changes; i++)
            Change(field, i % 2 == 0 ? closed : opened);
        output.WriteLine(
            $"nav walking change: agents={agents} changes={changes} | " +
            $"close: worst {Ms(closed.worst):0.000} ms, worst first {Ms(closed.worstFirst):0.000} ms, {closed.FramesPerChange():0.0} frames until none waits | " +
            $"open: worst {Ms(opened.worst):0.000} ms, worst first {Ms(opened.worstFirst):0.000} ms, {opened.FramesPerChange():0.0} frames until none waits | " +
            $"mean frame {Ms(closed.total + opened.total) / Math.Max(1, closed.frames + opened.frames):0.000} ms | " +
            $"budget {field.nav.workBudgetPerFrame} expansions");
    }

    sealed class Result
    {
        public long worst;
        public long worstFirst;
        public long total;
        public long frames;
        public long settleFrames;
        public int changes;

        public double FramesPerChange() => changes == 0 ? 0 : (double)settleFrames / changes;
    }

    static void Change(NavBenchField field, Result r)
    {
        field.ToggleWall();
        var settled = -1;
        for (var f = 0; f < k_FramesAfter; f++)
        {
            var start = Stopwatch.GetTimestamp();
            field.Frame();
            var ticks = Stopwatch.GetTimestamp() - start;
            r.worst = Math.Max(r.worst, ticks);
            if (f == 0)
                r.worstFirst = Math.Max(r.worstFirst, ticks);
            r.total += ticks;
            r.frames++;
            if (settled < 0 && field.nav.pendingCount == 0)
                settled = f + 1;
        }
        r.settleFrames += settled < 0 ? k_FramesAfter : settled;
        r.changes++;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>Walking agents with the wall closing and opening: a frame in which it changes, and the one after.</summary>
[MemoryDiagnoser]
public class NavWalkingChangeBenchmark
{
    NavBenchField m_Field;

    [Params(10000)]
    public int agents;

    [GlobalSetup]
    public void Setup()
    {
        m_Field = new NavBenchField(agents, walking: true);
        for (var i = 0; i < 300; i++)
            m_Field.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Field.Dispose();

    [Benchmark]
    public void FrameWithChange()
    {
        m_Field.ToggleWall();
        m_Field.Frame();
        m_Field.Frame();
    }
}
