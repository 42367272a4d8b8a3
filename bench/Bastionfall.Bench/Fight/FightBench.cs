using BenchmarkDotNet.Attributes;
using Bastionfall.Engine;

namespace Bastionfall.Bench.Fight;

/// <summary>
/// One frame (1/60 s) of a running tower fight in steady state: the lanes are full, towers fire
/// pooled projectiles, enemies are slowed, killed and sent back to their pool, and the director
/// brings new ones into play. See <see cref="FightField"/> for what is in it. Without frost
/// towers their places go to missile towers, which shows what slowing costs on its own.
/// </summary>
[MemoryDiagnoser]
public class FightBench
{
    public static IEnumerable<FightSize> sizes => new[] { new FightSize(10, 100), new FightSize(40, 400), new FightSize(150, 1000) };

    [ParamsSource(nameof(sizes))]
    public FightSize size;

    [Params(true, false)]
    public bool frost;

    FightField m_Field;

    [GlobalSetup]
    public void Setup()
    {
        Log.writeToConsole = false;
        m_Field = new FightField(size.towers, size.enemies, frost);
        m_Field.WarmUp();
    }

    [Benchmark(Description = "Frame")]
    public void Frame() => m_Field.Frame();

    [GlobalCleanup]
    public void Cleanup() => m_Field.Dispose();
}
