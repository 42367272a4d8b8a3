/*
 * Checks two sound components: HealthChangeAudioSource, which picks a clip by the size of a health
 * change, and RandomAudioSource, which draws clips by weight. Make and Random each build an object
 * that stays inactive until its source and clips are set, and return the component with its
 * AudioSource. The tests trigger a sound and then read the source's clip and play count, or the
 * captured log.
 */
using ActionGameFramework.Audio;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Core.Health;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Audio;

public sealed class HealthSoundTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// A marker clip: finding this same instance on the source afterwards shows that no threshold
    /// replaced it.
    /// </summary>
    static readonly AudioClip s_Previous = new() { name = "previous" };

    static (HealthChangeAudioSource sounds, AudioSource source) Make(params float[] thresholds)
    {
        var obj = new SceneObject("hurt sounds");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = s_Previous;
        var sounds = obj.AddComponent<HealthChangeAudioSource>();
        // Each clip is named after its threshold, so a test can tell from the name which one was
        // picked.
        foreach (var t in thresholds)
            sounds.soundSelector.healthChangeSounds.Add(new HealthChangeSound { healthChange = t, sound = new AudioClip { name = $"{t}" } });
        obj.SetActive(true);
        return (sounds, source);
    }

    static HealthChangeInfo Change(float from, float to) => new(null, from, to, null);

    /// <summary>
    /// The cases cover a change between thresholds (12 takes 20), changes equal to one (5 takes 5),
    /// and a gain, which counts by its size just as a loss does.
    /// </summary>
    [Theory]
    [InlineData(100f, 88f, "20")]
    [InlineData(100f, 95f, "5")]
    [InlineData(0f, 20f, "20")]
    [InlineData(100f, 0f, "100")]
    public void The_smallest_threshold_covering_the_change_picks_the_clip(float from, float to, string clip)
    {
        // Given out of order on purpose: Sort has to arrange them before the smallest fitting one
        // can be found.
        var (sounds, source) = Make(100f, 5f, 20f);
        sounds.Sort();

        sounds.PlayHealthChangeSound(Change(from, to));

        Assert.Equal(clip, source.clip.name);
        Assert.Equal(1, source.playCount);
    }

    [Fact]
    public void A_change_beyond_every_threshold_is_logged_and_replays_the_previous_clip()
    {
        var (sounds, source) = Make(5f, 20f, 100f);
        using var log = Log.Capture();

        // The change is 150 and the largest threshold is 100. The list is already ascending, so
        // Sort is not called.
        sounds.PlayHealthChangeSound(Change(200f, 50f));

        Assert.True(log.Contains(LogLevel.Info, "Could not find sound for healthChange of 150"));
        Assert.Same(s_Previous, source.clip);
        Assert.Equal(1, source.playCount);
    }

    [Fact]
    public void Without_thresholds_the_held_clip_plays()
    {
        var (sounds, source) = Make();
        using var log = Log.Capture();

        sounds.PlayHealthChangeSound(Change(10f, 0f));

        Assert.Same(s_Previous, source.clip);
        Assert.Equal(1, source.playCount);
        // Having no thresholds is a valid setup and logs nothing, unlike a change that is too
        // large for the ones present.
        Assert.Empty(log.entries);
    }

    static (RandomAudioSource random, AudioSource source) Random(bool playOnEnabled, params (string name, int weight)[] clips)
    {
        var obj = new SceneObject("random sounds");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        var random = obj.AddComponent<RandomAudioSource>();
        // Set while the object is inactive, because activation is the moment at which the flag
        // takes effect.
        random.playOnEnabled = playOnEnabled;
        random.clips.weightedItems = clips
            .Select(c => new WeightedAudioClip { clip = new AudioClip { name = c.name }, weight = c.weight })
            .ToArray();
        obj.SetActive(true);
        return (random, source);
    }

    [Fact]
    public void An_empty_clip_list_logs_and_plays_nothing()
    {
        using var log = Log.Capture();
        var (random, source) = Random(false);

        random.PlayRandomClip();

        Assert.True(log.Contains(LogLevel.Error, "[RANDOM AUDIO SOURCE] Missing audio clips"));
        Assert.Equal(0, source.playCount);
        Assert.Null(source.clip);
    }

    [Fact]
    public void No_source_is_logged()
    {
        using var log = Log.Capture();
        // The object has no AudioSource, so the call has to report this instead of throwing.
        var random = new SceneObject("mute").AddComponent<RandomAudioSource>();

        random.PlayRandomClip();

        Assert.True(log.Contains(LogLevel.Error, "[RANDOM AUDIO SOURCE] Missing audio source"));
    }

    [Fact]
    public void Clips_are_drawn_by_weight_and_played_when_enabled()
    {
        var (random, source) = Random(true, ("never", 0), ("thud", 1), ("clang", 3));
        Assert.Equal(1, source.playCount);

        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 4000; i++)
        {
            random.PlayRandomClip();
            counts[source.clip.name] = counts.GetValueOrDefault(source.clip.name) + 1;
        }

        Assert.False(counts.ContainsKey("never"));
        // The weights 0, 1 and 3 add up to 4, so clang should come up in 3/4 of the draws. The
        // margin of 0.03 is over four standard deviations at 4000 draws.
        Assert.InRange(counts["clang"] / 4000f, 0.72f, 0.78f);
        // One play from enabling plus the 4000 in the loop.
        Assert.Equal(4001, source.playCount);
        Assert.Equal(4, random.clips.weightSum);
    }
}
