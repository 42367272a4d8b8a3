using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>Templates with weights; picks one at random in proportion to its weight.</summary>
public class WeightedObjectList
{
    public WeightedObject[] weightedItems = Array.Empty<WeightedObject>();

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

    /// <summary>A template chosen by weight, or null when there are no entries.</summary>
    public SceneObject WeightedSelection()
    {
        if (weightedItems is null || weightedItems.Length == 0)
            return null;
        return weightedItems.WeightedSelection(weightSum, static item => item.weight).template;
    }
}
