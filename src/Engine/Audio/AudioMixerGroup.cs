namespace Bastionfall.Engine.Audio;

/// <summary>
/// One bus of a mixer: sources that output to it are scaled by its volume and its parents'.
/// Groups are assets, so copies of a scene object keep playing through the same group.
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent, string volumeParameter, bool pausesWithGameTime)
    {
        this.mixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
        this.pausesWithGameTime = pausesWithGameTime;
    }

    public AudioMixer mixer { get; }

    /// <summary>A fixed linear gain on top of the parameter's (1 unless the group was made with a trim).</summary>
    public float trim { get; internal set; } = 1f;

    /// <summary>Null for the master group.</summary>
    public AudioMixerGroup parent { get; }

    /// <summary>The exposed parameter this group's volume follows; null for a fixed 0 dB.</summary>
    public string volumeParameter { get; internal set; }

    /// <summary>
    /// Sources through this group (or a group under it) hold their place while game time stands
    /// still, so a paused fight falls quiet while music and the interface go on.
    /// </summary>
    public bool pausesWithGameTime { get; }

    /// <summary>The product of the gains from this group up to the master.</summary>
    public float gain
    {
        get
        {
            var g = 1f;
            for (var group = this; group is not null; group = group.parent)
                g *= group.trim * mixer.ParameterGain(group.volumeParameter);
            return g;
        }
    }

    /// <summary>True when this group or one above it pauses with game time.</summary>
    public bool pausedByGameTime
    {
        get
        {
            for (var group = this; group is not null; group = group.parent)
            {
                if (group.pausesWithGameTime)
                    return true;
            }
            return false;
        }
    }
}
