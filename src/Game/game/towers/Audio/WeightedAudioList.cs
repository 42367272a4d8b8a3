using Bastionfall.Engine.Audio;
using Core.Utilities;

namespace ActionGameFramework.Audio;

/// <summary>Clips with weights; picks one at random in proportion to its weight.</summary>
public class WeightedAudioList
{
    public WeightedAudioClip[] weightedItems = Array.Empty<WeightedAudioClip>();

    int m_WeightSum = -1;

    /// <summary>The sum of the weights, computed once on first use.</summary>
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

    /// <summary>A clip chosen by weight, or null when there are no entries.</summary>
    public AudioClip WeightedSelection()
    {
        if (weightedItems is null || weightedItems.Length == 0)
            return null;
        return weightedItems.WeightedSelection(weightSum, static item => item.weight).clip;
    }
}
