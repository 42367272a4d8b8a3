namespace Bastionfall.Engine.Audio;

/// <summary>
/// Plays one clip at a time from its scene object, through a group of a mixer. The world's
/// <see cref="SoundMixer"/> moves it through its clip as it mixes, so a source plays as long as
/// its clip lasts whether or not the machine can be heard.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public float volume = 1f;
    public bool loop;

    /// <summary>The group it plays through; none means the mixer's default group.</summary>
    public AudioMixerGroup outputGroup;

    /// <summary>Starts the clip whenever the source is enabled (music, ambience).</summary>
    public bool playOnEnable;

    /// <summary>Playback speed, which raises or lowers the sound with it (kept within 0.25 to 4).</summary>
    public float pitch = 1f;

    /// <summary>Heard from where it stands across the main camera's view, left to right; otherwise in the middle.</summary>
    public bool spatial;

    internal int m_Slot = -1;
    internal bool m_Playing;
    internal bool m_Restart;
    internal double m_Position;
    internal float m_GainLeft;
    internal float m_GainRight;

    /// <summary>Bumped by every <see cref="Play"/>, so a caller can tell that a sound was asked for.</summary>
    public int playCount { get; private set; }

    /// <summary>Playing since the last <see cref="Play"/>, until stopped or (unless looping) the clip's end.</summary>
    public bool isPlaying => m_Playing && clip is not null;

    /// <summary>Seconds into the clip.</summary>
    public float time => clip is null || clip.sampleRate <= 0 ? 0f : (float)(m_Position / clip.sampleRate);

    /// <summary>Starts the current clip from its beginning. A source that is switched off plays nothing.</summary>
    public void Play()
    {
        playCount++;
        // Not isActiveAndEnabled: a neighbour's enable step may ask for a sound before this one's has run.
        if (!enabled || !sceneObject.activeInHierarchy || clip is null)
            return;
        m_Playing = true;
        m_Restart = true;
        SoundMixer.Of(World.current).Add(this);
    }

    public void Stop()
    {
        m_Playing = false;
        m_Restart = false;
        if (m_Slot >= 0 && World.exists)
            SoundMixer.Of(World.current).Remove(this);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }
}
