namespace Bastionfall.Bench.Fight;

/// <summary>How big a fight is: towers built and enemies kept in play. Ordered by size.</summary>
public sealed record FightSize(int towers, int enemies) : IComparable<FightSize>, IComparable
{
    public int CompareTo(FightSize other) => other is null ? 1 : (towers, enemies).CompareTo((other.towers, other.enemies));

    public int CompareTo(object obj) => CompareTo(obj as FightSize);

    public override string ToString() => $"{towers}/{enemies}";
}
