using System.Globalization;
using Bastionfall.Bench.Towers;

namespace Bastionfall.Bench.Level;

/// <summary>
/// The pool-churn frame without BenchmarkDotNet: bytes allocated per frame in each part of the
/// frame, after the same warm-up. Run with `-- churn-alloc [live agents] [frames]`.
/// </summary>
public static class LevelChurnAllocationCheck
{
    public static void Run(string[] args, TextWriter output)
    {
        var live = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4000;
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        using var churn = new LevelChurn(live);
        for (var i = 0; i < 60 * 60; i++)
            churn.Frame();
        var clock = new StepClock(churn.world);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            clock.BeginFrame();
            churn.Frame();
            clock.EndFrame();
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        output.Write($"{live} live agents: {bytes.ToString("0.###", CultureInfo.InvariantCulture)} B/frame, {churn.liveCount} live, {churn.removed} removed |");
        for (var p = 0; p < StepClock.partCount; p++)
            output.Write($" {(StepClock.Part)p} {clock.BytesPerFrame((StepClock.Part)p).ToString("0.###", CultureInfo.InvariantCulture)} B");
        output.WriteLine();
    }
}
