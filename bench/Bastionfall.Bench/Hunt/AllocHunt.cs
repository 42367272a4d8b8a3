using System.Globalization;
using System.Reflection;
using Bastionfall.Bench.Fight;
using Bastionfall.Bench.Towers;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Hunt;

/// <summary>
/// Where a warm fight's stray bytes come from: runs a field past its warm-up and prints every
/// frame that allocated on this thread (or, on other threads, in the process), with the bytes
/// split by engine system step and by behaviour step. Stamps between the systems and a step
/// timer on the behaviour walks read the thread's exact byte count, so a one-off growth in a
/// long run shows where it happened; dig further from there.
/// <code>
/// -- alloc-hunt fight TOWERS ENEMIES FROST FRAMES [WARM-UP SECONDS]   (the FightBench field)
/// -- alloc-hunt towers SIZE PART FRAMES                              (the TowerFight field, e.g. 300x2000 HoldFire)
/// </code>
/// </summary>
public static class AllocHunt
{
    const int k_MostFramesShown = 200;

    public static void Run(string[] args)
    {
        Log.writeToConsole = false;
        var (world, frame, owner, frames) = args.Length > 1 && args[1] == "towers" ? TowerFight(args) : Fight(args);
        try
        {
            Hunt(world, frame, frames);
        }
        finally
        {
            owner.Dispose();
        }
    }

    static (World, Action, IDisposable, int) Fight(string[] args)
    {
        var field = new FightField(int.Parse(args[2]), int.Parse(args[3]), bool.Parse(args[4]));
        field.WarmUp(args.Length > 6 ? float.Parse(args[6], CultureInfo.InvariantCulture) : 180f);
        return (field.world, field.Frame, field, int.Parse(args[5]));
    }

    static (World, Action, IDisposable, int) TowerFight(string[] args)
    {
        var (towers, agents) = TowerFightBench.Parse(args[2]);
        var field = new TowerField(towers, agents, Enum.Parse<FightPart>(args[3]));
        field.Step(TowerFightBreakdown.k_WarmUpFrames);
        return (field.world, () => field.Step(), field, int.Parse(args[4]));
    }

    static void Hunt(World world, Action frame, int frames)
    {
        var counter = new FrameBytes();
        AddStamps(world, counter);
        var lifecycle = world.lifecycle;
        lifecycle.physics.timer = counter;
        lifecycle.frame.timer = counter;
        lifecycle.late.timer = counter;
        // One frame first: a step no system took before the stamps makes its delegate now.
        frame();

        long threadBytes = 0, processBytes = 0;
        var framesThatAllocated = 0;
        for (var i = 0; i < frames; i++)
        {
            var process = GC.GetTotalAllocatedBytes(true);
            counter.Begin();
            frame();
            counter.Mark(k_EndOfFrame);
            process = GC.GetTotalAllocatedBytes(true) - process;
            threadBytes += counter.frameBytes;
            processBytes += process;
            if (counter.frameBytes == 0 && process == 0)
                continue;
            if (++framesThatAllocated <= k_MostFramesShown)
                Console.WriteLine($"frame {i} (game time {world.time.timeAsDouble:F2}): this thread {counter.frameBytes} B, " +
                                  $"process {process} B: {counter.Describe()}");
        }
        lifecycle.physics.timer = null;
        lifecycle.frame.timer = null;
        lifecycle.late.timer = null;
        Console.WriteLine($"{frames} frames: this thread {threadBytes} B ({threadBytes / (double)frames:F3} a frame), " +
                          $"process {processBytes} B ({processBytes / (double)frames:F3} a frame), " +
                          $"{framesThatAllocated} frames allocated");
    }

    const string k_EndOfFrame = "end of frame";

    /// <summary>A stamp first in each step and one after each group of systems of the same order.</summary>
    static void AddStamps(World world, FrameBytes counter)
    {
        // The bench reaches the engine's internals, but not the system list's private field.
        var systems = ((List<EngineSystem>)typeof(World)
            .GetField("m_Systems", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(world)!).ToList();
        var orders = systems.Select(s => s.order).Where(o => o != int.MaxValue).Distinct().Order().ToList();
        world.AddSystem(new Stamp(counter, int.MinValue, null));
        foreach (var o in orders)
        {
            var names = string.Join("+", systems.Where(s => s.order == o).Select(s => s.GetType().Name));
            world.AddSystem(new Stamp(counter, o + 1, names));
        }
    }

    /// <summary>Bytes since the last reading, put down to whatever ran in between.</summary>
    sealed class FrameBytes : IStepTimer
    {
        readonly List<(object part, long bytes)> m_Parts = new(256);
        long m_Mark;

        public long frameBytes { get; private set; }

        public void Begin()
        {
            m_Parts.Clear();
            frameBytes = 0;
            m_Mark = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Mark(string part) => Read(part);

        public void Took(Behaviour b, long ticks) => Read(b);

        void Read(object part)
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != m_Mark && m_Parts.Count < m_Parts.Capacity)
            {
                m_Parts.Add((part, now - m_Mark));
                frameBytes += now - m_Mark;
            }
            m_Mark = GC.GetAllocatedBytesForCurrentThread();
        }

        public string Describe() => string.Join("; ", m_Parts.Select(p => p.part switch
        {
            Behaviour b => $"{b.GetType().Name} on '{b.sceneObject?.name}': {p.bytes}",
            _ => $"{p.part}: {p.bytes}",
        }));
    }

    sealed class Stamp : EngineSystem
    {
        readonly FrameBytes m_Counter;
        readonly int m_Order;
        readonly string[] m_Parts;

        /// <param name="systems">The systems just before this stamp; null for the stamp first in each step.</param>
        public Stamp(FrameBytes counter, int order, string systems)
        {
            m_Counter = counter;
            m_Order = order;
            // Made now: a stamp must not allocate the bytes it counts.
            m_Parts = systems is null
                ? new[]
                {
                    "physics behaviours", "after-physics (first systems)", "starts (and the last after-physics systems)",
                    "wakes and frame behaviours", "routines and late behaviours",
                }
                : new[] { $"physics {systems}", $"after-physics {systems}", $"before-frame {systems}", $"frame {systems}", $"late {systems}" };
        }

        public override int order => m_Order;

        public override void PhysicsStep(float dt) => m_Counter.Mark(m_Parts[0]);

        public override void AfterPhysicsStep() => m_Counter.Mark(m_Parts[1]);

        public override void BeforeFrame() => m_Counter.Mark(m_Parts[2]);

        public override void Frame(float dt) => m_Counter.Mark(m_Parts[3]);

        public override void LateFrame() => m_Counter.Mark(m_Parts[4]);
    }
}
