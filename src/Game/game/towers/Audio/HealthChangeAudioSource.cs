using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Core.Health;

namespace ActionGameFramework.Audio;

/// <summary>
/// Plays a clip chosen by the size of a health change; wire <see cref="PlayHealthChangeSound"/>
/// to a <see cref="DamageableListener"/> event.
/// </summary>
public class HealthChangeAudioSource : Behaviour
{
    public HealthChangeSoundSelector soundSelector = new();

    protected AudioSource m_Source;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Source = GetComponent<AudioSource>();
    }

    /// <summary>Plays whatever clip the source holds.</summary>
    public void PlaySound() => m_Source?.Play();

    /// <summary>Loads the clip for this change, when one matches, and plays; without a match the previous clip plays.</summary>
    public void PlayHealthChangeSound(HealthChangeInfo info)
    {
        if (m_Source is null)
            return;
        if (soundSelector is not null && soundSelector.isSetUp)
        {
            var clip = soundSelector.GetClipFromHealthChangeInfo(info);
            if (clip is not null)
                m_Source.clip = clip;
        }
        m_Source.Play();
    }

    /// <summary>Sorts the thresholds ascending, as the selector expects.</summary>
    public void Sort()
    {
        if (soundSelector?.healthChangeSounds is { Count: > 0 } sounds)
            sounds.Sort(new HealthChangeSoundComparer());
    }
}
