using Bastionfall.Engine.Audio;

namespace ActionGameFramework.Audio;

/// <summary>A clip for health changes up to <see cref="healthChange"/>.</summary>
public class HealthChangeSound
{
    public float healthChange;
    public AudioClip sound;
}
