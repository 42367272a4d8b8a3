using System.Diagnostics;
using System.Globalization;
using Bastionfall.Content.Scenes;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Hosting;
using Bastionfall.Engine.Platform;
using Bastionfall.Engine.UI;
using TowerDefense.Level;

namespace Bastionfall.Bench.FastForward;

/// <summary>
/// `-- fastforward [runs] [speed]`: "Level 1" with its demo build, loaded as the headless host
/// loads it (seed 2, waves after two seconds), then fast-forwarded by the shared host loop at
/// that speed until the fight ends. Loading is timed apart; each fight prints the real-time
/// multiple (game seconds over wall seconds) and microseconds per simulated frame: the first,
/// cold one, then the timed ones after two more to warm up, and their median (and, from 8 runs, the
/// median of the later half); one more fight with the frame clock on prints where a frame goes.
/// </summary>
public static class FastForwardRun
{
    public const string k_Scene = "Level 1";
    const int k_Seed = 2;
    const int k_WarmUpFights = 2;

    public static void Run(string[] args, TextWriter output)
    {
        var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var speed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 8;
        Log.writeToConsole = false;

        // The game makes its sound effects at start-up, on a worker thread, outside the fight.
        _ = GameSounds.all;
        // The first fight runs the code as a fresh process does (compiled as it is first met);
        // two more let the runtime finish recompiling the hot paths before the timed ones. The
        // game's binary sets DOTNET_TieredPGO=0 and DOTNET_TC_CallCountingDelayMs=0 in its
        // runtime settings: set them in the environment to see its cold figure without
        // precompiling (its Release build is precompiled: game_first_fight.py here times that).
        Report("cold", Fight(speed, null), output);
        for (var i = 0; i < k_WarmUpFights; i++)
            Fight(speed, null);
        var multiples = new double[runs];
        var micros = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            var result = Fight(speed, null);
            multiples[r] = result.gameSeconds / result.wallSeconds;
            micros[r] = result.wallSeconds * 1e6 / result.frames;
            Report($"run {r + 1}", result, output);
        }

        var clock = new FrameClock();
        var timed = Fight(speed, clock);
        output.WriteLine($"with the frame clock: {Num(timed.wallSeconds * 1e6 / timed.frames)} µs a frame");
        output.WriteLine("| part | µs a frame | share |");
        output.WriteLine("|---|---|---|");
        for (var p = 0; p < FrameClock.partCount; p++)
        {
            var part = (FrameClock.Part)p;
            output.WriteLine($"| {part} | {Num(clock.Microseconds(part))} | " +
                             $"{Num(100 * clock.Microseconds(part) / clock.totalMicroseconds)} % |");
        }
        output.WriteLine($"median of {runs}: ×{Num(Median(multiples))} real time, {Num(Median(micros))} µs a frame (speed {speed})");
        // The first timed fights still carry some warm-up; with many, the later half is the steadier figure.
        if (runs >= 8)
        {
            var late = runs / 2;
            output.WriteLine($"median of the last {late}: ×{Num(Median(multiples[^late..]))} real time, " +
                             $"{Num(Median(micros[^late..]))} µs a frame");
        }
    }

    static void Report(string label, Result result, TextWriter output) =>
        output.WriteLine($"{label}: load {Num(result.loadSeconds * 1000)} ms, {result.frames} frames, " +
                         $"{Num(result.gameSeconds)} game s in {Num(result.wallSeconds * 1000)} ms: " +
                         $"×{Num(result.gameSeconds / result.wallSeconds)} real time, {Num(result.wallSeconds * 1e6 / result.frames)} µs a frame, " +
                         $"{Num(result.bytes / (double)result.frames)} B a frame, ended {result.state}");

    readonly record struct Result(double loadSeconds, double wallSeconds, double gameSeconds, long frames, long bytes,
        LevelState state);

    static Result Fight(int speed, FrameClock clock)
    {
        var data = Path.Combine(Path.GetTempPath(), "bastionfall-ff-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(k_Seed);
            world.platform = QuietPlatform.Create(data);
            SceneCatalog.RegisterAll(world);
            world.settings["build"] = "demo";
            world.settings["autostart"] = "2";
            var loadStart = Stopwatch.GetTimestamp();
            world.scenes.LoadNow(k_Scene);
            var load = Stopwatch.GetElapsedTime(loadStart).TotalSeconds;

            var options = new HostOptions { headless = true, speed = speed };
            var host = new FightHost(world, options, clock);
            var gameStart = world.time.timeAsDouble;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Run();
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            clock?.Stop();
            return new Result(load, wall, world.time.timeAsDouble - gameStart, world.time.frameCount, bytes,
                LevelManager.instance.levelState);
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// The headless host's loop (frames of 1/60 s, <c>speed</c> of them a step), ending at the
    /// step after the fight is won or lost.
    /// </summary>
    sealed class FightHost : Host
    {
        readonly FrameClock m_Clock;
        readonly int m_Speed;

        public FightHost(World world, HostOptions options, FrameClock clock) : base(world, options)
        {
            m_Clock = clock;
            m_Speed = (int)options.speed;
            m_Clock?.Attach(world);
            // As the headless host does: nothing draws.
            WorldDrawing.DrawNothing(world);
        }

        protected override void ReadInput()
        {
            m_Clock?.FrameBegins();
            world.input.NextFrame();
        }

        protected override float NextFrameSeconds() => 1f / 60f;

        protected override int FramesThisStep() => m_Speed;

        protected override bool closeRequested => LevelManager.instanceExists && LevelManager.instance.isGameOver;
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static string Num(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
