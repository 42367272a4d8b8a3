using System.Diagnostics;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Towers;

/// <summary>
/// Times the parts of a frame without touching the engine: three engine systems placed before,
/// just after and after all the others in each step stamp the clock, so the spans between the
/// stamps are the behaviours' physics steps, the collision world's simulation, its contact
/// events (and the game code they run), the behaviours' frame steps, the systems' frame work
/// (navigation) and the rest (late steps, effects, the end of the frame).
/// </summary>
public sealed class StepClock
{
    public enum Part
    {
        PhysicsBehaviours,
        Simulation,
        Contacts,
        FrameBehaviours,
        Navigation,
        LateAndEnd,
    }

    public static readonly int partCount = Enum.GetValues<Part>().Length;

    readonly long[] m_Ticks = new long[partCount];
    readonly long[] m_Bytes = new long[partCount];
    long m_Mark;
    long m_BytesMark;

    public StepClock(World world)
    {
        world.AddSystem(new Stamp(this, int.MinValue));
        // The collision world runs at -100: this comes right after it in the physics steps.
        world.AddSystem(new Stamp(this, -99));
        world.AddSystem(new Stamp(this, int.MaxValue));
    }

    public long frames { get; private set; }

    /// <summary>Milliseconds per frame spent in <paramref name="part"/>.</summary>
    public double Milliseconds(Part part) => frames == 0 ? 0 : m_Ticks[(int)part] * 1000.0 / Stopwatch.Frequency / frames;

    public double totalMilliseconds
    {
        get
        {
            var sum = 0.0;
            for (var i = 0; i < partCount; i++)
                sum += Milliseconds((Part)i);
            return sum;
        }
    }

    /// <summary>Bytes allocated per frame in <paramref name="part"/>, to find what allocates.</summary>
    public double BytesPerFrame(Part part) => frames == 0 ? 0 : m_Bytes[(int)part] / (double)frames;

    public void Reset()
    {
        Array.Clear(m_Ticks);
        Array.Clear(m_Bytes);
        frames = 0;
    }

    public void BeginFrame()
    {
        m_BytesMark = GC.GetAllocatedBytesForCurrentThread();
        m_Mark = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        Lap(Part.LateAndEnd);
        frames++;
    }

    void Lap(Part part)
    {
        var now = Stopwatch.GetTimestamp();
        m_Ticks[(int)part] += now - m_Mark;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        m_Bytes[(int)part] += bytes - m_BytesMark;
        m_BytesMark = bytes;
        m_Mark = Stopwatch.GetTimestamp();
    }

    sealed class Stamp : EngineSystem
    {
        readonly StepClock m_Clock;
        readonly int m_Order;

        public Stamp(StepClock clock, int order)
        {
            m_Clock = clock;
            m_Order = order;
        }

        public override int order => m_Order;

        public override void PhysicsStep(float dt)
        {
            if (m_Order == int.MinValue)
                m_Clock.Lap(Part.PhysicsBehaviours);
            else if (m_Order == -99)
                m_Clock.Lap(Part.Simulation);
        }

        public override void AfterPhysicsStep()
        {
            if (m_Order == -99)
                m_Clock.Lap(Part.Contacts);
        }

        public override void Frame(float dt)
        {
            if (m_Order == int.MinValue)
                m_Clock.Lap(Part.FrameBehaviours);
            else if (m_Order == int.MaxValue)
                m_Clock.Lap(Part.Navigation);
        }
    }
}
