/*
 * Draws a clip from a weighted list and plays it through an audio source; enabling and the
 * parameterless call both end in the overload that takes a source, which does the checks.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;

namespace ActionGameFramework.Audio;

/// <summary>Plays a weighted random clip, on demand or whenever it is enabled.</summary>
public class RandomAudioSource : Behaviour
{
    public WeightedAudioList clips = new();

    public bool playOnEnabled;

    /// <summary>The source on this object when not set.</summary>
    [Authored] protected AudioSource m_Source;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsAlive(m_Source))
            m_Source = GetComponent<AudioSource>();
        if (playOnEnabled)
            PlayRandomClip();
    }

    public virtual void PlayRandomClip()
    {
        // Repeats the lookup in case the source has gone since enabling; if none is found, the
        // overload logs it.
        if (!IsAlive(m_Source))
            m_Source = GetComponent<AudioSource>();
        PlayRandomClip(m_Source);
    }

    public virtual void PlayRandomClip(AudioSource source)
    {
        if (!IsAlive(source))
        {
            Log.Error("[RANDOM AUDIO SOURCE] Missing audio source");
            return;
        }
        // A null list and a null pick end alike, leaving the source's current clip untouched.
        var clip = clips?.WeightedSelection();
        if (clip is null)
        {
            Log.Error("[RANDOM AUDIO SOURCE] Missing audio clips");
            return;
        }
        source.clip = clip;
        source.Play();
    }
}
