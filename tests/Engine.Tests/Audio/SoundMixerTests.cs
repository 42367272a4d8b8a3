/*
 * Runs the sound mixer through whole game frames and checks the samples that reach a recording
 * output device. A test puts sources on scene objects, sends them to the effects or the music
 * group, steps the test world, and then reads the recorded stereo samples or the source's own
 * state. The constructor puts the recording device into the world's platform before anything
 * plays. A step adds one block of k_Block frames to the recording, so a moment is found by
 * counting steps. Clips of one constant level make the output equal to the gain, or to the sum of
 * the gains.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Platform;
using Bastionfall.Engine.Rendering;
using System.Numerics;
using Xunit;

namespace Bastionfall.Engine.Tests.Audio;

public sealed class SoundMixerTests : IDisposable
{
    /// <summary>
    /// 44100 / 60 = 735 frames. A frame is a left and a right sample, so frame n starts at index 2
    /// * n of the recording.
    /// </summary>
    const int k_Block = 735; // a 60th of a second at 44.1 kHz

    readonly TestWorld m_Tw = new();
    readonly RecordingAudioOutput m_Out = new();
    readonly AudioMixer m_Mixer = new("master", "sfx", "music");
    readonly AudioMixerGroup m_Effects;
    readonly AudioMixerGroup m_Music;

    public SoundMixerTests()
    {
        m_Tw.world.platform = Platform(m_Out);
        m_Mixer.SetMasterParameter("master");
        // Only this group is told to pause with game time; the test that stops time relies on the
        // music group being without the flag.
        m_Effects = m_Mixer.AddGroup("Effects", volumeParameter: "sfx", pausesWithGameTime: true);
        m_Music = m_Mixer.AddGroup("Music", volumeParameter: "music");
    }

    public void Dispose() => m_Tw.Dispose();

    static PlatformServices Platform(IAudioOutput audio)
    {
        // The new Guid gives each call a path of its own, so tests running side by side do not
        // meet in one directory.
        var quiet = QuietPlatform.Create(Path.Combine(Path.GetTempPath(), "bastionfall-test-" + Guid.NewGuid().ToString("N")));
        // Takes the quiet platform's services over one by one and swaps in only the audio output
        // under test.
        return new PlatformServices
        {
            directories = quiet.directories, device = quiet.device, clock = quiet.clock, audio = audio,
            screenCapture = quiet.screenCapture, clipboard = quiet.clipboard, addressOpener = quiet.addressOpener,
        };
    }

    /// <summary>A clip that holds one level throughout, so what comes out is its gain.</summary>
    static AudioClip Level(float level, int frames = 44100, int rate = 44100) =>
        new() { name = $"level {level}", samples = Enumerable.Repeat(level, frames).ToArray(), sampleRate = rate };

    /// <summary>
    /// Gives each source a scene object of its own, so that a test can move it or switch it off
    /// without touching the others.
    /// </summary>
    AudioSource Source(AudioClip clip, AudioMixerGroup group, bool loop = false)
    {
        var source = new SceneObject("Source").AddComponent<AudioSource>();
        source.clip = clip;
        source.outputGroup = group;
        source.loop = loop;
        return source;
    }

    /// <summary>The last mixed block's left and right sample at its end.</summary>
    (float left, float right) LastFrame() => (m_Out.samples[^2], m_Out.samples[^1]);

    /// <summary>
    /// A gain is 10^(dB / 20), so -6.0206 dB is 0.5 and the 0.5 clip is heard at 0.25. The master
    /// rows show that the master parameter also acts on a sound in the effects group.
    /// </summary>
    [Theory]
    [InlineData("sfx", -6.0206f, 0.25f)]
    [InlineData("master", -6.0206f, 0.25f)]
    [InlineData("sfx", -80f, 0f)]
    [InlineData("master", -120f, 0f)]
    [InlineData("music", -80f, 0.5f)] // another group's volume leaves this one alone
    [InlineData("sfx", 0f, 0.5f)]
    public void A_volume_change_reaches_the_output_gain(string parameter, float decibels, float heard)
    {
        Source(Level(0.5f), m_Effects, loop: true).Play();
        m_Tw.Step();
        Assert.Equal(0.5f, LastFrame().left, 4);

        Assert.True(m_Mixer.SetFloat(parameter, decibels));
        m_Tw.Step(2); // the first block glides to the new gain, the next is all at it
        // Three blocks are recorded by now, 2205 frames, so the peak is taken from frame 1470 on
        // and leaves out the block that glides.
        var start = m_Out.frames - k_Block;
        Assert.Equal(heard, m_Out.Peak(start), 3);
        Assert.Equal(heard, LastFrame().right, 3);
    }

    [Fact]
    public void A_volume_change_glides_over_one_block_rather_than_jumping()
    {
        Source(Level(0.5f), m_Effects, loop: true).Play();
        m_Tw.Step();
        m_Mixer.SetFloat("sfx", -80f);
        m_Tw.Step();
        // The left sample of frame 735, the first of the second block, where the gain has barely
        // left its old value.
        var first = m_Out.samples[2 * k_Block];
        // k_Block / 2 is 367, so this is frame 1102. An even glide from 0.5 to 0 has come to about
        // 0.25 there, while a jump would give 0 or 0.5.
        var middle = m_Out.samples[2 * (k_Block + k_Block / 2)];
        Assert.InRange(first, 0.49f, 0.5f);
        Assert.InRange(middle, 0.2f, 0.3f);
        Assert.Equal(0f, LastFrame().left, 5);
    }

    /// <summary>
    /// The curve is steeper than the volume itself: volume 0.5 gives a gain of about 0.248 and
    /// volume 0.1 about 0.011, close to the square. Volumes outside 0 to 1 are held to the nearer
    /// end, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -12.12669f)]
    [InlineData(0.1f, -39.2421f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(1.5f, 0f)]
    [InlineData(float.NaN, -80f)]
    public void Volumes_become_decibels_on_a_logarithmic_curve(float volume, float decibels) =>
        Assert.Equal(decibels, AudioMixer.VolumeToDecibels(volume), 3);

    /// <summary>
    /// By the formula alone -80 dB would be 0.0001, which still shows at five places, so the -80
    /// row proves a real cut to zero. The -79.9 row, just above it, must still give a gain.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Decibels_become_gain_and_the_bottom_of_the_scale_is_silence(float decibels, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 5);

    [Fact]
    public void Two_sources_add_and_a_stereo_clip_keeps_its_sides()
    {
        Source(Level(0.2f), m_Effects).Play();
        // 2000 interleaved samples are 1000 frames: even indexes are left at 0.1 and odd ones
        // right at -0.3. The mono clip adds its 0.2 to both sides, which gives 0.3 and -0.1.
        var stereo = new AudioClip { name = "stereo", channels = 2, samples = Enumerable.Range(0, 2000).Select(i => i % 2 == 0 ? 0.1f : -0.3f).ToArray() };
        Source(stereo, m_Music, loop: true).Play();
        m_Tw.Step();
        var (left, right) = LastFrame();
        Assert.Equal(0.3f, left, 4);
        Assert.Equal(-0.1f, right, 4);
    }

    [Fact]
    public void A_clip_ends_on_its_last_frame_unless_it_loops()
    {
        var once = Source(Level(0.4f, frames: 1000), m_Effects);
        var looped = Source(Level(0.2f, frames: 1000), m_Music, loop: true);
        once.Play();
        looped.Play();
        // Two blocks are 1470 frames, enough to pass the end of both 1000-frame clips within the
        // second block.
        m_Tw.Step(2);
        // 1000 frames of both, then only the loop.
        Assert.Equal(0.6f, m_Out.samples[2 * 999], 4);
        Assert.Equal(0.2f, m_Out.samples[2 * 1000], 4);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        m_Tw.Step(3);
        Assert.Equal(0.2f, m_Out.Peak(1000), 4);
        Assert.True(looped.isPlaying);
    }

    [Fact]
    public void A_stopped_source_is_silent_from_the_next_mix_and_play_starts_it_over()
    {
        var source = Source(Level(0.5f, frames: 4000), m_Effects);
        source.Play();
        // 1470 of the 4000 frames are played, so the source has not ended by itself when Stop is
        // called.
        m_Tw.Step(2);
        source.Stop();
        Assert.False(source.isPlaying);
        m_Tw.Step();
        // Counted from the third block's first frame, so a tail or fade after Stop would fail
        // here.
        Assert.Equal(0f, m_Out.Peak(2 * k_Block), 6);

        source.Play();
        m_Tw.Step();
        // One block from the start is about 0.0167 s. Had Play carried on from where Stop left it,
        // the time would be about 0.05 s.
        Assert.Equal(k_Block / 44100f, source.time, 4);
    }

    [Fact]
    public void A_switched_off_source_stops_and_cannot_be_played()
    {
        var source = Source(Level(0.5f), m_Effects);
        source.Play();
        source.sceneObject.SetActive(false);
        // Checked before any step: switching the object off ends the sound at once, not at the
        // next mix.
        Assert.False(source.isPlaying);
        source.Play();
        m_Tw.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, m_Out.Peak(), 6);
        // The refused Play is counted too, so playCount tells how often Play was called and not
        // how often a sound was heard.
        Assert.Equal(2, source.playCount);
    }

    [Fact]
    public void Stopped_game_time_holds_effects_where_they_are_while_music_plays_on()
    {
        var effect = Source(Level(0.3f, frames: 44100), m_Effects);
        var music = Source(Level(0.1f, frames: 44100), m_Music, loop: true);
        effect.Play();
        music.Play();
        m_Tw.Step(3);
        var heldAt = effect.time;

        m_Tw.world.time.timeScale = 0f;
        m_Tw.Step(5);
        // Compared without a tolerance, because a held source must not move by even one frame.
        Assert.Equal(heldAt, effect.time);
        Assert.True(effect.isPlaying);
        // Covers the five blocks mixed while time stood still: only the music's 0.1 is in them.
        Assert.Equal(0.1f, m_Out.Peak(3 * k_Block), 4);

        m_Tw.world.time.timeScale = 1f;
        m_Tw.Step();
        Assert.Equal(0.4f, LastFrame().left, 4);
        // The effect goes on from the held place, one block further; the five stopped blocks are
        // not caught up.
        Assert.Equal(heldAt + k_Block / 44100f, effect.time, 4);
    }

    [Fact]
    public void A_clip_at_another_rate_plays_for_its_own_length()
    {
        var source = Source(Level(0.5f, frames: 11025, rate: 22050), m_Effects); // half a second
        source.Play();
        // Half a second is 22050 output frames, or 30 blocks. The source is checked at 29 and 31,
        // one block to either side of the end.
        m_Tw.Step(29);
        Assert.True(source.isPlaying);
        m_Tw.Step(2);
        Assert.False(source.isPlaying);
        // Frame 22049 is the last of the half second and 22051 is past it. Frame 22050, the border
        // itself, is left unchecked.
        Assert.Equal(0.5f, m_Out.samples[2 * 22049], 4);
        Assert.Equal(0f, m_Out.samples[2 * 22051], 4);
    }

    [Fact]
    public void A_spatial_sound_leans_to_its_side_of_the_view_and_a_plain_one_stays_in_the_middle()
    {
        // The camera supplies the view that the sound's side is judged by.
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.transform.position = new Vector3(0f, 0f, -10f);
        var left = Source(Level(0.2f), m_Effects, loop: true);
        left.spatial = true;
        left.transform.position = new Vector3(-50f, 0f, 0f); // far off the left edge
        left.Play();
        m_Tw.Step();
        var (l, r) = LastFrame();
        Assert.True(l > 0.2f && r < 0.2f, $"left {l}, right {r}");
        // Equal power: the two sides together are as loud as the middle.
        Assert.Equal(2f * 0.2f * 0.2f, l * l + r * r, 4);

        left.spatial = false;
        // The first block may still glide from the old sides to the middle; the second is all at
        // the new gains.
        m_Tw.Step(2);
        Assert.Equal(LastFrame().left, LastFrame().right, 5);
    }

    /// <summary>
    /// At pitch 2 the clip fills 11025 output frames, exactly 15 blocks, and the source still
    /// counts as playing until the next mix finds nothing left. At pitch 0.5 it fills 60 blocks,
    /// checked at 59 and 61.
    /// </summary>
    [Theory]
    [InlineData(2f, 15, 16)]
    [InlineData(0.5f, 59, 61)]
    public void Pitch_plays_a_clip_faster_or_slower(float pitch, int stillPlayingAfter, int doneAfter)
    {
        var source = Source(Level(0.5f, frames: 22050), m_Effects); // half a second at pitch 1
        source.pitch = pitch;
        source.Play();
        m_Tw.Step(stillPlayingAfter);
        Assert.True(source.isPlaying);
        m_Tw.Step(doneAfter - stillPlayingAfter);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Many_sounds_at_once_bend_below_full_scale_and_one_clip_has_a_few_voices_at_most()
    {
        var clip = Level(0.5f);
        var sources = Enumerable.Range(0, 20).Select(_ => Source(clip, m_Effects)).ToList();
        foreach (var s in sources)
            s.Play();
        m_Tw.Step();
        // Sources over the limit for one clip do not count as playing. The test fixes how many
        // play, not which ones.
        Assert.Equal(SoundMixer.k_MaxVoicesPerClip, sources.Count(s => s.isPlaying));
        // Six voices of 0.5 would be 3; the limit bends that to full scale and no further.
        Assert.InRange(m_Out.Peak(), 0.95f, 1f);
    }

    [Fact]
    public void Without_a_device_the_game_is_silent_says_so_once_and_sounds_still_take_their_time()
    {
        var dead = new RecordingAudioOutput { available = false };
        // Replaced before the first step, so the working device never receives a block.
        m_Tw.world.platform = Platform(dead);
        using var log = Log.Capture();
        var source = Source(Level(0.5f, frames: 22050), m_Effects);
        source.Play();
        // The clip lasts 30 frames of the game: 20 steps leave it playing and 40 see it done,
        // though nothing is written.
        m_Tw.Step(20);
        Assert.True(source.isPlaying);
        m_Tw.Step(20);
        Assert.False(source.isPlaying);
        // Playing again gives the mixer a second chance to log, so the count of one below covers
        // both sounds.
        source.Play();
        m_Tw.Step(10);

        Assert.Equal(0, dead.writes);
        Assert.Equal(1, log.Count(LogLevel.Info, SoundMixer.k_SilentMessage));
    }

    [Fact]
    public void A_device_that_wants_nothing_now_gets_nothing_and_the_sources_wait()
    {
        // Unlike a missing device, one that is merely full holds the sources still. The clip is
        // shorter than three blocks, so ten steps would have ended it if time had moved on.
        m_Out.framesWanted = 0;
        var source = Source(Level(0.5f, frames: 2000), m_Effects);
        source.Play();
        m_Tw.Step(10);
        Assert.Equal(0, m_Out.writes);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_group_belongs_to_its_own_mixer_and_follows_only_a_parameter_it_has()
    {
        var other = new AudioMixer("x");
        // m_Effects is given as the parent, and it belongs to m_Mixer, so another mixer must
        // refuse it.
        Assert.Throws<ArgumentException>(() => other.AddGroup("Stray", m_Effects));
        Assert.Throws<ArgumentException>(() => m_Mixer.AddGroup("Loud", volumeParameter: "loudness"));
        // An unknown parameter makes AddGroup throw, but SetFloat only returns false.
        Assert.False(m_Mixer.SetFloat("loudness", 3f));
    }

    [Fact]
    public void Mixing_a_frame_allocates_nothing_once_running()
    {
        var clip = Level(0.1f, frames: 500);
        // Mixes the cases: a shared 500-frame clip that ends within one block against long ones,
        // both groups, and some loops.
        var sources = Enumerable.Range(0, 12).Select(i => Source(i % 2 == 0 ? clip : Level(0.05f), i % 3 == 0 ? m_Music : m_Effects, loop: i % 4 == 0)).ToList();
        // The recording device keeps the samples it is given and would allocate by itself, so this
        // test counts frames instead.
        var dropping = new DroppingOutput();
        m_Tw.world.platform = Platform(dropping);
        foreach (var s in sources)
            s.Play();
        // Steps that warm up before measuring, so that first-time allocations do not count.
        m_Tw.Step(30);
        // The runtime's own one-off work (a method compiled again, say) can land in any round;
        // mixing that allocates does so in every round.
        var fewest = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++)
            {
                // Restarts one source a frame in turn, so that starting a sound is measured as
                // well as mixing it.
                sources[i % sources.Count].Play();
                m_Tw.Step();
            }
            fewest = System.Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Guards against a pass in which nothing was mixed at all.
        Assert.True(dropping.frames > 0);
    }

    sealed class DroppingOutput : IAudioOutput
    {
        public long frames;
        public bool available => true;
        public int sampleRate => 44100;
        public int framesWanted => 735;
        public void Write(ReadOnlySpan<float> interleavedStereo) => frames += interleavedStereo.Length / 2;
    }
}
