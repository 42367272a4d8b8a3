using System.Diagnostics;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Fight;

/// <summary>
/// A quick look without BenchmarkDotNet: bytes allocated and time per frame over a few thousand
/// warm frames at each size, with what happened in them. Run with `-- fight-alloc [frames] [warm-up seconds]`.
/// </summary>
public static class FightAllocationCheck
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1]) : 3000;
        var warmUp = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 180f;
        Log.writeToConsole = false;
        foreach (var slows in new[] { true, false })
        {
            Console.WriteLine(slows ? "With frost towers:" : "Without frost towers (missile towers instead):");
            foreach (var size in FightBench.sizes)
                Measure(size, slows, frames, warmUp);
        }
    }

    static void Measure(FightSize size, bool slows, int frames, float warmUp)
    {
        using var field = new FightField(size.towers, size.enemies, slows);
        field.WarmUp(warmUp);
        var spawnedBefore = field.director.spawned;
        var moneyBefore = field.money;
        var errors = Log.errorCount;
        var warnings = Log.warningCount;

        // Made before the count starts: only the frames' bytes are counted.
        var clock = new Stopwatch();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        clock.Start();
        for (var i = 0; i < frames; i++)
            field.Frame();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gcs = GC.CollectionCount(0) - gcs;

        Console.WriteLine(
            $"{size,-9} {bytes / (double)frames,9:F3} B/frame ({bytes,6} B in all)  {clock.Elapsed.TotalMilliseconds / frames,7:F3} ms/frame  " +
            $"gen0 {gcs,3}  | in play {field.level.numberOfEnemies,4}  spawned {field.director.spawned - spawnedBefore,5}  " +
            $"loot {field.money - moneyBefore,5}  arrived {FightCounters.arrivals,5}  shots {FightCounters.shots,6}  " +
            $"errors {Log.errorCount - errors}  warnings {Log.warningCount - warnings}");
    }
}
