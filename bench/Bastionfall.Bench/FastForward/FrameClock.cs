using System.Diagnostics;
using Bastionfall.Engine;

namespace Bastionfall.Bench.FastForward;

/// <summary>
/// Where a small level's frame goes, finer than the tower fights' clock: engine systems placed
/// first and last in each step, and one right after the collision world, stamp the clock, and
/// the host stamps it as it reads input for the next frame. The spans run end to end, so they
/// add up to the whole loop.
/// </summary>
public sealed class FrameClock
{
    public enum Part
    {
        /// <summary>The end of the last frame (destroys, scene work), the host's loop and input.</summary>
        EndAndHost,
        PhysicsBehaviours,
        Simulation,
        Contacts,
        /// <summary>Other systems' after-physics work and the pending start steps.</summary>
        Starts,
        /// <summary>The systems' before-frame work (the interface's layout and pointers).</summary>
        BeforeFrame,
        FrameBehaviours,
        SystemsFrame,
        /// <summary>Coroutines and late behaviours.</summary>
        RoutinesAndLate,
        /// <summary>The systems' late work (the interface's second layout, effects, sound).</summary>
        SystemsLate,
    }

    public static readonly int partCount = Enum.GetValues<Part>().Length;

    readonly long[] m_Ticks = new long[partCount];
    long m_Mark;
    bool m_Running;

    public long frames { get; private set; }

    public double Microseconds(Part part) => frames == 0 ? 0 : m_Ticks[(int)part] * 1e6 / Stopwatch.Frequency / frames;

    public double totalMicroseconds
    {
        get
        {
            var sum = 0.0;
            for (var i = 0; i < partCount; i++)
                sum += Microseconds((Part)i);
            return sum;
        }
    }

    public void Attach(World world)
    {
        world.AddSystem(new Stamp(this, int.MinValue));
        // The collision world runs at -100.
        world.AddSystem(new Stamp(this, -99));
        world.AddSystem(new Stamp(this, int.MaxValue));
    }

    /// <summary>The host is about to read input for a frame.</summary>
    public void FrameBegins()
    {
        if (m_Running)
        {
            Lap(Part.EndAndHost);
            frames++;
        }
        else
        {
            m_Running = true;
            m_Mark = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>The run ended after its last frame.</summary>
    public void Stop() => FrameBegins();

    void Lap(Part part)
    {
        var now = Stopwatch.GetTimestamp();
        m_Ticks[(int)part] += now - m_Mark;
        m_Mark = now;
    }

    sealed class Stamp : EngineSystem
    {
        readonly FrameClock m_Clock;
        readonly int m_Order;

        public Stamp(FrameClock clock, int order)
        {
            m_Clock = clock;
            m_Order = order;
        }

        public override int order => m_Order;

        bool first => m_Order == int.MinValue;
        bool last => m_Order == int.MaxValue;

        public override void PhysicsStep(float dt)
        {
            if (first)
                m_Clock.Lap(Part.PhysicsBehaviours);
            else if (!last)
                m_Clock.Lap(Part.Simulation);
        }

        public override void AfterPhysicsStep()
        {
            if (!first && !last)
                m_Clock.Lap(Part.Contacts);
        }

        public override void BeforeFrame()
        {
            if (first)
                m_Clock.Lap(Part.Starts);
            else if (last)
                m_Clock.Lap(Part.BeforeFrame);
        }

        public override void Frame(float dt)
        {
            if (first)
                m_Clock.Lap(Part.FrameBehaviours);
            else if (last)
                m_Clock.Lap(Part.SystemsFrame);
        }

        public override void LateFrame()
        {
            if (first)
                m_Clock.Lap(Part.RoutinesAndLate);
            else if (last)
                m_Clock.Lap(Part.SystemsLate);
        }
    }
}
