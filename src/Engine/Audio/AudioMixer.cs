namespace Bastionfall.Engine.Audio;

/// <summary>
/// Named volume controls in decibels (master, effects, music…) and the groups that sources play
/// through. Each group may take its volume from one exposed parameter; a source is as loud as the
/// product of the gains along its group's chain up to <see cref="master"/>. Game code sets the
/// parameters by name; the sound mixer reads them each time it mixes.
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>At or below this a parameter mutes its group rather than leaving a faint trace.</summary>
    public const float k_SilenceDecibels = -80f;

    readonly Dictionary<string, float> m_Parameters = new(StringComparer.Ordinal);
    readonly List<AudioMixerGroup> m_Groups = new();

    /// <summary>Makes a mixer exposing <paramref name="parameters"/>, each at 0 dB, with a master group of its own.</summary>
    public AudioMixer(params string[] parameters)
    {
        foreach (var p in parameters)
            m_Parameters[p] = 0f;
        master = new AudioMixerGroup(this, "Master", null, null, false);
        m_Groups.Add(master);
    }

    /// <summary>The group every other group of this mixer ends in.</summary>
    public AudioMixerGroup master { get; }

    public IEnumerable<string> parameters => m_Parameters.Keys;

    public IReadOnlyList<AudioMixerGroup> groups => m_Groups;

    /// <summary>
    /// Adds a group under <paramref name="parent"/> (the master when null). With
    /// <paramref name="volumeParameter"/> its volume follows that exposed parameter, which the
    /// mixer must have. A group that pauses with game time holds its sources while the time scale is 0.
    /// <paramref name="trimDecibels"/> is a fixed level on top of the parameter, for balancing one bus against another.
    /// </summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent = null, string volumeParameter = null,
        bool pausesWithGameTime = false, float trimDecibels = 0f)
    {
        parent ??= master;
        if (!ReferenceEquals(parent.mixer, this))
            throw new ArgumentException($"The group '{parent.name}' belongs to another mixer.", nameof(parent));
        if (volumeParameter is not null && !m_Parameters.ContainsKey(volumeParameter))
            throw new ArgumentException(
                $"The mixer '{this.name}' exposes no parameter \"{volumeParameter}\"; it has {string.Join(", ", m_Parameters.Keys)}.",
                nameof(volumeParameter));
        var group = new AudioMixerGroup(this, name, parent, volumeParameter, pausesWithGameTime) { trim = DecibelsToGain(trimDecibels) };
        m_Groups.Add(group);
        return group;
    }

    /// <summary>The master group takes its volume from <paramref name="volumeParameter"/>.</summary>
    public void SetMasterParameter(string volumeParameter)
    {
        if (!m_Parameters.ContainsKey(volumeParameter))
            throw new ArgumentException($"The mixer '{name}' exposes no parameter \"{volumeParameter}\".", nameof(volumeParameter));
        master.volumeParameter = volumeParameter;
    }

    /// <summary>Sets an exposed parameter; false (and nothing set) when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (name is null || !m_Parameters.ContainsKey(name))
            return false;
        m_Parameters[name] = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        decibels = 0f;
        return name is not null && m_Parameters.TryGetValue(name, out decibels);
    }

    /// <summary>
    /// A volume from 0 to 1 (a slider's value) in decibels on a logarithmic curve:
    /// (ln(1 + 89·v) / ln 90) · 80 − 80, so 0 gives −80 dB and 1 gives 0 dB. Values outside 0..1
    /// are clamped; a value that is not a number counts as 0.
    /// </summary>
    public static float VolumeToDecibels(float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        return FloatMath.Log(1f + 89f * volume) / 4.4998097f * 80f - 80f;
    }

    /// <summary>
    /// The linear gain of <paramref name="decibels"/>: 10^(dB/20), and 0 at or below
    /// <see cref="k_SilenceDecibels"/> (and for a value that is not a number).
    /// </summary>
    public static float DecibelsToGain(float decibels)
    {
        if (!(decibels > k_SilenceDecibels))
            return 0f;
        return (float)Math.Pow(10.0, Math.Min(decibels, 24f) / 20.0);
    }

    /// <summary>The decibels of a linear <paramref name="gain"/>; −80 for silence.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f ? k_SilenceDecibels : Math.Max(k_SilenceDecibels, (float)(20.0 * Math.Log10(gain)));

    internal float ParameterGain(string parameter) =>
        parameter is not null && m_Parameters.TryGetValue(parameter, out var db) ? DecibelsToGain(db) : 1f;
}
