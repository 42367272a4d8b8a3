namespace Bastionfall.Engine.Audio;

/// <summary>
/// Plays one clip at a time from its scene object. It only records what was asked for; the host's
/// audio output reads <see cref="playCount"/> and the clip and does the mixing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public float volume = 1f;
    public bool loop;

    bool m_Playing;
    float m_StartedAt;

    /// <summary>Bumped by every <see cref="Play"/>, so the host notices a restart of the same clip.</summary>
    public int playCount { get; private set; }

    /// <summary>Playing since the last <see cref="Play"/>, until stopped or (unless looping) the clip's end.</summary>
    public bool isPlaying
    {
        get
        {
            if (!m_Playing || clip is null)
                return false;
            return loop || Clock.unscaledTime - m_StartedAt < clip.length;
        }
    }

    /// <summary>Starts the current clip from its beginning.</summary>
    public void Play()
    {
        m_Playing = true;
        m_StartedAt = Clock.unscaledTime;
        playCount++;
    }

    public void Stop() => m_Playing = false;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Playing = false;
    }
}
