using Bastionfall.Engine.Audio;
using Core.Utilities;

namespace ActionGameFramework.Audio;

/// <summary>One candidate of a random clip choice.</summary>
public class WeightedAudioClip : IWeightedEntry<AudioClip>
{
    public AudioClip clip;
    public int weight = 1;

    int IWeightedEntry<AudioClip>.weight => weight;
    AudioClip IWeightedEntry<AudioClip>.value => clip;
}
