namespace Core.Utilities;

/// <summary>
/// Entries with weights; picks one at random in proportion to its weight. The templates of a hit
/// spawner and the clips of a random audio source are both lists of this kind.
/// </summary>
public class WeightedList<TEntry, TValue> where TEntry : class, IWeightedEntry<TValue> where TValue : class
{
    public TEntry[] weightedItems = Array.Empty<TEntry>();

    int m_WeightSum = -1;

    /// <summary>The sum of the weights, computed once on first use and not refreshed afterwards.</summary>
    public int weightSum
    {
        get
        {
            if (m_WeightSum < 0)
                CalculateWeightSum();
            return m_WeightSum;
        }
    }

    public void CalculateWeightSum()
    {
        m_WeightSum = 0;
        foreach (var item in weightedItems)
            m_WeightSum += item.weight;
    }

    /// <summary>A value chosen by weight, or null when there are no entries (nothing is drawn then).</summary>
    public TValue WeightedSelection()
    {
        if (weightedItems is null || weightedItems.Length == 0)
            return null;
        return weightedItems.WeightedSelection(weightSum, static item => item.weight).value;
    }
}
