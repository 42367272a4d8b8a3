using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bastionfall.Bench.Towers;
using Bastionfall.Content.Scenes;

namespace Bastionfall.Bench.Scale;

/// <summary>
/// `-- scale N M [warm-up frames] [timed frames]`: the "Stress Test" field with N enemies and M
/// towers, warmed up, then timed frame by frame (median, 99th percentile, bytes allocated per
/// frame), the same with no towers (walking alone), and the bare loop at the same size in the
/// same run; then all of it again at a tenth of the size. A table of where each frame went is
/// printed first; with "--types", a table per behaviour type and step at the large size too; the
/// last line is one JSON object. With "--full" or "--walking", only that case at the large size
/// (its table line, and its type table with "--types"), for quick A/B runs of one part.
/// </summary>
public static class ScaleRun
{
    public static void Run(string[] args, TextWriter output)
    {
        // "--types" adds a pass at the large size timing each behaviour type's steps.
        var types = Array.IndexOf(args, "--types") >= 0;
        var onlyFull = Array.IndexOf(args, "--full") >= 0;
        var onlyWalking = Array.IndexOf(args, "--walking") >= 0;
        args = Array.FindAll(args, static a => a is not ("--types" or "--full" or "--walking"));
        var enemies = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10000;
        var towers = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        var warmUp = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1800;
        var timed = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 600;
        if (onlyFull || onlyWalking)
        {
            if (onlyFull)
                Fight(enemies, towers, FightPart.Full, warmUp, timed, output);
            if (onlyWalking)
                Fight(enemies, towers, FightPart.NoTowers, warmUp, timed, output);
            if (types && onlyFull)
                TypeTable(enemies, towers, FightPart.Full, warmUp, timed, output);
            if (types && onlyWalking)
                TypeTable(enemies, towers, FightPart.NoTowers, warmUp, timed, output);
            return;
        }

        var large = Measure(enemies, towers, warmUp, timed, output);
        if (types)
        {
            TypeTable(enemies, towers, FightPart.Full, warmUp, timed, output);
            TypeTable(enemies, towers, FightPart.NoTowers, warmUp, timed, output);
        }
        var small = Measure(Math.Max(1, enemies / 10), towers / 10, warmUp, timed, output);
        var json = new StringBuilder("{");
        Append(json, large);
        json.Append(",\"growth\":").Append(Num(large.medianMs / small.medianMs));
        json.Append(",\"small\":{");
        Append(json, small);
        json.Append("}}");
        output.WriteLine(json);
    }

    readonly record struct Case(int enemies, int towers, double medianMs, double p99Ms, double bytesPerFrame,
        double walkingMs, double walkingBytesPerFrame, double bareMs);

    static Case Measure(int enemies, int towers, int warmUp, int timed, TextWriter output)
    {
        var (median, p99, bytes) = Fight(enemies, towers, FightPart.Full, warmUp, timed, output);
        var (walking, _, walkingBytes) = Fight(enemies, towers, FightPart.NoTowers, warmUp, timed, output);
        var bare = Bare(enemies, towers, timed);
        return new Case(enemies, towers, median, p99, bytes, walking, walkingBytes, bare);
    }

    static (double median, double p99, double bytes) Fight(int enemies, int towers, FightPart part, int warmUp,
        int timed, TextWriter output)
    {
        using var field = new TowerField(towers, enemies, part);
        field.Step(warmUp);
        var clock = new StepClock(field.world);
        var times = new double[timed];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < timed; i++)
        {
            var start = Stopwatch.GetTimestamp();
            clock.BeginFrame();
            field.world.Frame(TowerField.k_Frame);
            clock.EndFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)timed;
        Array.Sort(times);
        var median = times[timed / 2];
        var p99 = times[Math.Min(timed - 1, (int)Math.Ceiling(timed * 0.99) - 1)];

        var parts = new StringBuilder();
        for (var p = 0; p < StepClock.partCount; p++)
        {
            parts.Append($" {(StepClock.Part)p} {Num(clock.Milliseconds((StepClock.Part)p))}");
            // Where the bytes go, when any do.
            var partBytes = clock.BytesPerFrame((StepClock.Part)p);
            if (partBytes > 0)
                parts.Append($" ({Num(partBytes)} B)");
        }
        output.WriteLine($"{field.towerCount} towers x {enemies} enemies, {part}: median {Num(median)} ms, p99 {Num(p99)} ms, " +
                         $"{Num(bytes)} B/frame, in play {field.built.levelManager.numberOfEnemies} |{parts}");
        return (median, p99, bytes);
    }

    // Its own field and frames, so the timing of each call stays out of the figures above.
    static void TypeTable(int enemies, int towers, FightPart part, int warmUp, int timed, TextWriter output)
    {
        using var field = new TowerField(towers, enemies, part);
        field.Step(warmUp);
        using var table = new StepTypeTable(field.world);
        for (var i = 0; i < timed; i++)
        {
            field.world.Frame(TowerField.k_Frame);
            table.CountFrame();
        }
        output.WriteLine($"{field.towerCount} towers x {enemies} enemies, {part}: time per behaviour type and step, each call timed");
        table.Write(output);
    }

    static double Bare(int points, int towers, int timed)
    {
        var loop = new BareLoop(points, towers);
        var sink = 0;
        for (var i = 0; i < 60; i++)
            sink += loop.Step(TowerField.k_Frame);
        var times = new double[timed];
        for (var i = 0; i < timed; i++)
        {
            var start = Stopwatch.GetTimestamp();
            sink += loop.Step(TowerField.k_Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        GC.KeepAlive(sink);
        Array.Sort(times);
        return times[timed / 2];
    }

    static void Append(StringBuilder json, Case c)
    {
        json.Append($"\"enemies\":{c.enemies},\"towers\":{c.towers},\"medianMs\":{Num(c.medianMs)},\"p99Ms\":{Num(c.p99Ms)}," +
                    $"\"bytesPerFrame\":{Num(c.bytesPerFrame)},\"walkingMs\":{Num(c.walkingMs)}," +
                    $"\"walkingBytesPerFrame\":{Num(c.walkingBytesPerFrame)},\"bareMs\":{Num(c.bareMs)}," +
                    $"\"againstBare\":{Num(c.medianMs / c.bareMs)}");
    }

    static string Num(double v) => Math.Round(v, 3).ToString(CultureInfo.InvariantCulture);
}
