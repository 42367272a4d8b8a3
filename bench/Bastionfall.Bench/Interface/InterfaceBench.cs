using BenchmarkDotNet.Attributes;

namespace Bastionfall.Bench.Interface;

/// <summary>
/// A level's interface of about sixty widgets laid out, hit-tested and handed to drawing every
/// frame, with the mouse moving over it: time and bytes per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBench
{
    InterfaceField m_Field;

    [GlobalSetup]
    public void Setup() => m_Field = new InterfaceField();

    [GlobalCleanup]
    public void Cleanup() => m_Field.Dispose();

    [Benchmark(Description = "Interface frame (sidebar, panel, readout)")]
    public float Frame() => m_Field.Frame();

    [Benchmark(Description = "Interface frame, the money readout new every frame")]
    public float FrameWithNewText() => m_Field.Frame(moneyChanges: true);
}

/// <summary>`-- ui-alloc`: a quick count of bytes and time per interface frame, without BenchmarkDotNet.</summary>
public static class InterfaceAllocationCheck
{
    public static void Run()
    {
        using var field = new InterfaceField();
        const int frames = 20_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            field.Frame();
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"interface: {field.widgets} widgets, {clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} µs a frame, " +
                          $"{bytes / (double)frames:0.##} B a frame over {frames} frames");
        before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (var i = 0; i < frames; i++)
            field.Frame(moneyChanges: true);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"interface, a text laid out again every frame: {clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} µs a frame, " +
                          $"{bytes / (double)frames:0.##} B a frame");
    }
}
