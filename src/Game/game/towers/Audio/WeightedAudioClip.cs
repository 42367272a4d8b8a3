using Bastionfall.Engine.Audio;

namespace ActionGameFramework.Audio;

/// <summary>One candidate of a random clip choice.</summary>
public class WeightedAudioClip
{
    public AudioClip clip;
    public int weight = 1;
}
