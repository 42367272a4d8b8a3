using System.Diagnostics;
using System.Globalization;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using TowerDefense.Towers.Projectiles;

namespace Bastionfall.Bench.Towers;

/// <summary>
/// Where a tower fight's frame goes: each field size and part is warmed up, then run for a
/// stretch of frames with the step clock on, and the mean milliseconds of every step, the bytes
/// allocated per frame and what was in play are printed as a table.
/// Run with <c>dotnet run -c Release --project bench/Bastionfall.Bench -- towers</c>.
/// </summary>
public static class TowerFightBreakdown
{
    // Two minutes of play: every pooled copy has been out and back, every agent copy has charged a keep once.
    public const int k_WarmUpFrames = 7200;
    const int k_TimedFrames = 1200;

    public static void Run(TextWriter output)
    {
        output.WriteLine("| towers × agents | part | frame ms | physics behaviours | simulation | contacts | frame behaviours | navigation | late, effects, end | B/frame | shots in flight | kills/s | replaced/s |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var size in new[] { "75x500", "150x1000", "300x2000" })
        {
            foreach (var part in Enum.GetValues<FightPart>())
                output.WriteLine(Row(size, part));
        }
    }

    static string Row(string size, FightPart part)
    {
        var (towers, agents) = TowerFightBench.Parse(size);
        using var field = new TowerField(towers, agents, part);
        field.Step(k_WarmUpFrames);
        var clock = new StepClock(field.world);
        field.Step(60);
        clock.Reset();

        var report = field.built.levelManager.GetComponent<Bastionfall.Content.Builds.FightReport>();
        var killsBefore = report.kills;
        var spawnedBefore = field.spawner.spawned;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < k_TimedFrames; i++)
        {
            clock.BeginFrame();
            field.world.Frame(TowerField.k_Frame);
            clock.EndFrame();
        }
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var shots = CountShots();
        // Replacements are kills and arrivals at the keeps.
        var replaced = field.spawner.spawned - spawnedBefore;
        var kills = report.kills - killsBefore;
        var seconds = k_TimedFrames * TowerField.k_Frame;

        string Ms(StepClock.Part p) => clock.Milliseconds(p).ToString("0.00", CultureInfo.InvariantCulture);
        var frameMs = (watch.Elapsed.TotalMilliseconds / k_TimedFrames).ToString("0.00", CultureInfo.InvariantCulture);
        return $"| {field.towerCount} × {agents} | {part} | {frameMs} | {Ms(StepClock.Part.PhysicsBehaviours)} | " +
               $"{Ms(StepClock.Part.Simulation)} | {Ms(StepClock.Part.Contacts)} | {Ms(StepClock.Part.FrameBehaviours)} | " +
               $"{Ms(StepClock.Part.Navigation)} | {Ms(StepClock.Part.LateAndEnd)} | {bytes / k_TimedFrames} | {shots} | " +
               $"{(kills / seconds).ToString("0.0", CultureInfo.InvariantCulture)} | {(replaced / seconds).ToString("0.0", CultureInfo.InvariantCulture)} |";
    }

    /// <summary>Shells, missiles and rockets in flight, and instant hits on their way, at this moment.</summary>
    static long CountShots()
    {
        var missiles = new List<ActionGameFramework.Projectiles.LinearProjectile>();
        SceneObject.FindAll(missiles);
        var shells = new List<ActionGameFramework.Projectiles.BallisticProjectile>();
        SceneObject.FindAll(shells);
        var hits = new List<HitscanAttack>();
        SceneObject.FindAll(hits);
        return missiles.Count + shells.Count + hits.Count;
    }
}
