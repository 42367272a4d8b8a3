using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bastionfall.Bench.Towers;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Bench.Scale;

/// <summary>
/// `-- gather N M [warm-up frames] [timed frames]`: the "Stress Test" field with N enemies and M
/// towers in a drawn frame, timing what the window's shape gather asks of the engine: every live
/// renderer's world matrix, read once after the frame's steps as the window reads it. Prints the
/// least, median and 99th percentile of the gather (the least is the steadiest on a busy machine), the median frame around it and the bytes per frame.
/// </summary>
public static class GatherRun
{
    public static void Run(string[] args, TextWriter output)
    {
        var enemies = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var towers = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100;
        var warmUp = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1800;
        var timed = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 600;

        using var field = new TowerField(towers, enemies, FightPart.Full);
        var renderers = RenderWorld.Of(field.world).renderers;
        var sink = Vector3.Zero;
        var gather = 0.0;
        Action draw = () =>
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var r in renderers.items)
                sink += r.worldMatrix.Translation;
            gather = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        };
        for (var i = 0; i < warmUp; i++)
            field.world.Frame(TowerField.k_Frame, draw);

        var gathers = new double[timed];
        var frames = new double[timed];
        var count = 0L;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < timed; i++)
        {
            var start = Stopwatch.GetTimestamp();
            field.world.Frame(TowerField.k_Frame, draw);
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            gathers[i] = gather;
            count += renderers.count;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)timed;
        GC.KeepAlive(sink);
        Array.Sort(gathers);
        Array.Sort(frames);
        output.WriteLine($"{field.towerCount} towers x {enemies} enemies, gather of {count / timed} renderers: " +
                         $"min {Num(gathers[0])} ms, median {Num(gathers[timed / 2])} ms, p99 {Num(gathers[Math.Min(timed - 1, (int)Math.Ceiling(timed * 0.99) - 1)])} ms, " +
                         $"frame median {Num(frames[timed / 2])} ms, {Num(bytes)} B/frame");
    }

    static string Num(double v) => Math.Round(v, 3).ToString(CultureInfo.InvariantCulture);
}
