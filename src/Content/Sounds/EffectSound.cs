using ActionGameFramework.Audio;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;

namespace Bastionfall.Content.Sounds;

/// <summary>
/// A random audio source that draws its picks from the sound mixer's own random source rather
/// than the game's, so a seeded level plays out the same with sounds as without them.
/// </summary>
public class EffectSound : RandomAudioSource
{
    /// <summary>Each play is pitched up or down by up to this much (0.05 is 5 %), so a volley is not one sound repeated.</summary>
    public float pitchVariation;

    public override void PlayRandomClip(AudioSource source)
    {
        if (!IsAlive(source))
        {
            Log.Error("[RANDOM AUDIO SOURCE] Missing audio source");
            return;
        }
        var clip = Pick();
        if (clip is null)
        {
            Log.Error("[RANDOM AUDIO SOURCE] Missing audio clips");
            return;
        }
        source.clip = clip;
        if (pitchVariation > 0f)
            source.pitch = 1f + SoundMixer.Of(World.current).random.Range(-pitchVariation, pitchVariation);
        source.Play();
    }

    AudioClip Pick()
    {
        var items = clips?.weightedItems;
        if (items is null || items.Length == 0)
            return null;
        if (items.Length == 1)
            return items[0].clip;
        var sum = clips.weightSum;
        if (sum <= 0)
            return null;
        var r = SoundMixer.Of(World.current).random.Range(0, sum);
        foreach (var item in items)
        {
            if (r < item.weight)
                return item.clip;
            r -= item.weight;
        }
        return items[^1].clip;
    }
}
