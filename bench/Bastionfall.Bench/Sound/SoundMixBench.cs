using BenchmarkDotNet.Attributes;

namespace Bastionfall.Bench.Sound;

/// <summary>One frame of sound (a 60th of a second, stereo) mixed from many playing sources: time and bytes.</summary>
[MemoryDiagnoser]
public class SoundMixBench
{
    SoundMixField m_Field;

    [Params(8, 32, 64)]
    public int sources;

    [GlobalSetup]
    public void Setup() => m_Field = new SoundMixField(sources);

    [GlobalCleanup]
    public void Cleanup() => m_Field.Dispose();

    [Benchmark(Description = "Mix one frame")]
    public float Frame() => m_Field.Frame();
}
