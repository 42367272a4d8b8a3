using Bastionfall.Engine.Audio;
using Core.Utilities;

namespace ActionGameFramework.Audio;

/// <summary>Clips with weights; picks one at random in proportion to its weight.</summary>
public class WeightedAudioList : WeightedList<WeightedAudioClip, AudioClip>
{
}
