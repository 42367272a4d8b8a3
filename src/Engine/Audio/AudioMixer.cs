namespace Bastionfall.Engine.Audio;

/// <summary>
/// Named volume controls in decibels (master, effects, music…). The host's audio output reads
/// them when it mixes; game code sets them by name.
/// </summary>
public sealed class AudioMixer : Asset
{
    readonly Dictionary<string, float> m_Parameters = new(StringComparer.Ordinal);

    /// <summary>Makes a mixer exposing <paramref name="parameters"/>, each at 0 dB.</summary>
    public AudioMixer(params string[] parameters)
    {
        foreach (var p in parameters)
            m_Parameters[p] = 0f;
    }

    public IEnumerable<string> parameters => m_Parameters.Keys;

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
}
