using System.Diagnostics;
using System.Globalization;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Scale;

/// <summary>
/// Time per behaviour type and step kind (physics, frame, late), from each step call timed on its
/// own while it is set on a world. Reading the clock twice per call costs some tens of
/// nanoseconds, so the sums run above the untimed frame; the ranking is what it is for.
/// </summary>
public sealed class StepTypeTable : IDisposable
{
    public enum Kind
    {
        Physics,
        Frame,
        Late,
    }

    sealed class Row
    {
        public long ticks;
        public long calls;
    }

    sealed class KindTimer : IStepTimer
    {
        public readonly Dictionary<Type, Row> rows = new();
        Type m_LastType;
        Row m_LastRow;

        public void Took(Behaviour b, long ticks)
        {
            var type = b.GetType();
            if (!ReferenceEquals(type, m_LastType))
            {
                if (!rows.TryGetValue(type, out m_LastRow))
                    rows.Add(type, m_LastRow = new Row());
                m_LastType = type;
            }
            m_LastRow.ticks += ticks;
            m_LastRow.calls++;
        }
    }

    readonly World m_World;
    readonly KindTimer[] m_Timers = { new(), new(), new() };
    long m_Frames;

    public StepTypeTable(World world)
    {
        m_World = world;
        var lifecycle = world.lifecycle;
        lifecycle.physics.timer = m_Timers[(int)Kind.Physics];
        lifecycle.frame.timer = m_Timers[(int)Kind.Frame];
        lifecycle.late.timer = m_Timers[(int)Kind.Late];
    }

    public void CountFrame() => m_Frames++;

    public void Dispose()
    {
        var lifecycle = m_World.lifecycle;
        lifecycle.physics.timer = null;
        lifecycle.frame.timer = null;
        lifecycle.late.timer = null;
    }

    /// <summary>Rows of at least <paramref name="minimumMs"/> per frame, the costliest first, then each kind's sum.</summary>
    public void Write(TextWriter output, double minimumMs = 0.01)
    {
        var all = new List<(string type, Kind kind, double ms, double calls)>();
        var sums = new double[m_Timers.Length];
        for (var k = 0; k < m_Timers.Length; k++)
        {
            foreach (var (type, row) in m_Timers[k].rows)
            {
                var ms = row.ticks * 1000.0 / Stopwatch.Frequency / m_Frames;
                sums[k] += ms;
                all.Add((type.Name, (Kind)k, ms, row.calls / (double)m_Frames));
            }
        }
        all.Sort(static (a, b) => b.ms.CompareTo(a.ms));
        output.WriteLine($"  (reading the clock twice costs about {Num(ClockPairNs())} ns, in every ns/call below)");
        output.WriteLine($"  {"behaviour",-32} {"step",-8} {"ms/frame",9} {"calls/frame",12} {"ns/call",8}");
        foreach (var r in all)
        {
            if (r.ms < minimumMs)
                continue;
            var ns = r.calls > 0 ? r.ms * 1e6 / r.calls : 0;
            output.WriteLine($"  {r.type,-32} {r.kind,-8} {Num(r.ms),9} {Num(r.calls),12} {Num(ns),8}");
        }
        for (var k = 0; k < sums.Length; k++)
            output.WriteLine($"  {"(all)",-32} {(Kind)k,-8} {Num(sums[k]),9}");
    }

    static double ClockPairNs()
    {
        const int n = 200_000;
        long sink = 0;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < n; i++)
            sink += Stopwatch.GetTimestamp() - Stopwatch.GetTimestamp();
        var ns = (Stopwatch.GetTimestamp() - start) * 1e9 / Stopwatch.Frequency / n;
        GC.KeepAlive(sink);
        return ns;
    }

    static string Num(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
