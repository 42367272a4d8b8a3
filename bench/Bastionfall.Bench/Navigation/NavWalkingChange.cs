using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Bastionfall.Bench.Navigation;

/// <summary>
/// `-- nav-change [agents] [changes]`: agents walk the bench field back and forth while the wall
/// closes and opens it, again and again, and then while one tower-sized block comes and goes in
/// the middle; every frame of the three seconds after a change is timed. Prints, for each, the
/// worst frame (and the 99th percentile) after a close and after an open, the worst first frame
/// and the mean frame.
/// </summary>
public static class NavWalkingChange
{
    const int k_WarmUpFrames = 300;
    // Walking agents keep asking as they turn round, so the queue seldom empties: a change is timed
    // for this many frames.
    const int k_FramesAfter = 180;

    public static void Run(string[] args, TextWriter output)
    {
        var agents = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10000;
        var changes = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 12;
        using var field = new NavBenchField(agents, walking: true);
        for (var i = 0; i < k_WarmUpFrames; i++)
            field.Frame();
        Report(output, field, "wall across the field", field.ToggleWall, changes);
        Report(output, field, "one tower-sized block", field.ToggleBlock, changes);
    }

    static void Report(TextWriter output, NavBenchField field, string what, Action toggle, int changes)
    {
        // The first changes warm the JIT up; they are not counted.
        var warm = new Result();
        for (var i = 0; i < 4; i++)
            Change(field, toggle, warm);
        var closed = new Result();
        var opened = new Result();
        for (var i = 0; i < changes; i++)
            Change(field, toggle, i % 2 == 0 ? closed : opened);
        output.WriteLine(
            $"nav walking change, {what}: agents={field.agentCount} changes={changes} | " +
            $"close: worst {Ms(closed.worst):0.000} ms, p99 {Ms(closed.P99()):0.000} ms, worst first {Ms(closed.worstFirst):0.000} ms | " +
            $"open: worst {Ms(opened.worst):0.000} ms, p99 {Ms(opened.P99()):0.000} ms, worst first {Ms(opened.worstFirst):0.000} ms | " +
            $"mean frame {Ms(closed.total + opened.total) / Math.Max(1, closed.frames + opened.frames):0.000} ms | " +
            $"budget {field.nav.workBudgetPerFrame} expansions");
    }

    sealed class Result
    {
        public long worst;
        public long worstFirst;
        public long total;
        public long frames;
        public readonly List<long> times = new();

        public long P99()
        {
            times.Sort();
            return times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        }
    }

    static void Change(NavBenchField field, Action toggle, Result r)
    {
        toggle();
        for (var f = 0; f < k_FramesAfter; f++)
        {
            var ticks = field.Frame();
            r.times.Add(ticks);
            r.worst = Math.Max(r.worst, ticks);
            if (f == 0)
                r.worstFirst = Math.Max(r.worstFirst, ticks);
            r.total += ticks;
            r.frames++;
        }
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
