using Bastionfall.Content.Scenes;
using BenchmarkDotNet.Attributes;

namespace Bastionfall.Bench.Towers;

/// <summary>
/// One frame (1/60 s) of a tower fight in steady state: every tower built, pools grown to what
/// the fight needs, agents dying and being replaced. Three sizes of field, each run whole, with
/// the towers holding fire, and with no towers, so the differences show what firing and what
/// tracking cost. The allocation column is per frame.
/// </summary>
[MemoryDiagnoser]
public class TowerFightBench
{
    [Params("75x500", "150x1000", "300x2000")]
    public string size;

    [Params(FightPart.Full, FightPart.HoldFire, FightPart.NoTowers)]
    public FightPart part;

    TowerField m_Field;

    [GlobalSetup]
    public void Setup()
    {
        var (towers, agents) = Parse(size);
        m_Field = new TowerField(towers, agents, part);
        // Long enough for every pool to reach its working size and every copy to have made what it makes once.
        m_Field.Step(TowerFightBreakdown.k_WarmUpFrames);
    }

    [Benchmark(Description = "Frame")]
    public void Frame() => m_Field.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Field.Dispose();

    public static (int towers, int agents) Parse(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }
}
