using Bastionfall.Engine.Platform;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Engine.Audio;

/// <summary>
/// Mixes the playing sources into interleaved stereo once a frame, after the late steps, and
/// hands it to the world's <see cref="IAudioOutput"/>: as many frames as the device asks for,
/// each source scaled by its volume and its group chain's gains, then a soft limit so a crowd of
/// sounds bends rather than clips. Without a device the sources still move through their clips
/// in real time, silently, and the log says once that the game runs silent.
/// </summary>
public sealed class SoundMixer : EngineSystem
{
    /// <summary>The most stereo frames mixed in one go.</summary>
    public const int k_MaxBlockFrames = 4096;

    /// <summary>Starts of one clip beyond this many sounding at once are dropped: thirty kills in a frame make one loud crunch, not thirty.</summary>
    public const int k_MaxVoicesPerClip = 6;

    public const string k_SilentMessage = "No sound device; running silent.";

    // Below this the limiter leaves samples alone; above it they bend towards ±1.
    const float k_LimitKnee = 0.8f;

    // How far a sound at the edge of the view leans to its side (1 would be one ear only).
    const float k_PanWidth = 0.6f;

    readonly Registry<AudioSource> m_Sources = new(static s => s.m_Slot, static (s, slot) => s.m_Slot = slot);
    readonly float[] m_Buffer = new float[k_MaxBlockFrames * 2];
    double m_SilentFramesOwed;
    bool m_SaidSilent;

    /// <summary>Where sources without a group of their own play (gain 1 when none).</summary>
    public AudioMixerGroup defaultGroup;

    /// <summary>Random picks of sounds come from here, seeded from the world, so sounds never change how a seeded game plays.</summary>
    public RandomSource random { get; private set; }

    /// <summary>Stereo frames mixed (or, without a device, passed in silence) since the world began.</summary>
    public long framesMixed { get; private set; }

    /// <summary>Sources playing now.</summary>
    public int playingCount => m_Sources.count;

    /// <summary>The sources playing now, in no particular order.</summary>
    public ReadOnlySpan<AudioSource> playing => m_Sources.items;

    // Mixed after everything else, once the frame's sounds have been asked for.
    public override int order => 1000;

    protected override void Attached() => random = new RandomSource(world.random.seed ^ 0x5A17C0DE);

    /// <summary>The world's sound mixer, made on first use.</summary>
    public static SoundMixer Of(World world)
    {
        var s = world.GetSystem<SoundMixer>();
        if (s is null)
        {
            s = new SoundMixer();
            world.AddSystem(s);
        }
        return s;
    }

    internal void Add(AudioSource source) => m_Sources.Add(source);

    internal void Remove(AudioSource source) => m_Sources.Remove(source);

    public override void LateFrame()
    {
        var output = world.platform.audio;
        if (output is { available: true } && output.sampleRate > 0)
        {
            var frames = Math.Min(output.framesWanted, k_MaxBlockFrames);
            if (frames > 0)
                Mix(output, frames);
            return;
        }
        if (!m_SaidSilent)
        {
            m_SaidSilent = true;
            Log.Info(k_SilentMessage);
        }
        var rate = output is { sampleRate: > 0 } ? output.sampleRate : 44100;
        m_SilentFramesOwed += (double)world.time.unscaledDeltaTime * rate;
        var silent = (int)Math.Min(m_SilentFramesOwed, int.MaxValue);
        m_SilentFramesOwed -= silent;
        if (silent > 0)
            Advance(silent, rate, null);
    }

    void Mix(IAudioOutput output, int frames)
    {
        var block = m_Buffer.AsSpan(0, frames * 2);
        block.Clear();
        Advance(frames, output.sampleRate, m_Buffer);
        for (var i = 0; i < block.Length; i++)
            block[i] = Limit(block[i]);
        output.Write(block);
    }

    /// <summary>Moves every playing source on by <paramref name="frames"/>, adding it into <paramref name="mix"/> when given.</summary>
    void Advance(int frames, int outputRate, float[] mix)
    {
        var paused = world.time.timeScale <= 0f;
        var camera = mix is null ? null : world.GetSystem<RenderWorld>()?.mainCamera;
        // Count the voices already sounding, so that new starts can be capped per clip. Counts
        // left on clips nobody plays any more are cleared before they are read again.
        foreach (var s in m_Sources.items)
        {
            if (s.clip is not null)
                s.clip.m_Voices = 0;
        }
        foreach (var s in m_Sources.items)
        {
            if (s.clip is not null && !s.m_Restart)
                s.clip.m_Voices++;
        }
        // Backwards: a source that ends is swapped out for the last one, which was already done.
        for (var i = m_Sources.count - 1; i >= 0; i--)
        {
            var s = m_Sources[i];
            // Stopped from a world that was not current at the time: let it go here.
            if (s.clip is null || !s.m_Playing)
            {
                Finish(s);
                continue;
            }
            var group = s.outputGroup ?? defaultGroup;
            if (paused && group is not null && group.pausedByGameTime)
                continue;
            if (s.m_Restart)
            {
                s.m_Restart = false;
                if (s.clip.m_Voices >= k_MaxVoicesPerClip)
                {
                    Finish(s);
                    continue;
                }
                s.clip.m_Voices++;
                s.m_Position = 0.0;
                s.m_GainLeft = -1f;
            }
            if (!Play(s, group, frames, outputRate, mix, camera))
                Finish(s);
        }
        framesMixed += frames;
    }

    void Finish(AudioSource s)
    {
        s.m_Playing = false;
        s.m_Restart = false;
        m_Sources.Remove(s);
    }

    /// <summary>Plays <paramref name="frames"/> of one source; false once a clip that does not loop has ended.</summary>
    static bool Play(AudioSource s, AudioMixerGroup group, int frames, int outputRate, float[] mix, Camera camera)
    {
        var clip = s.clip;
        var channels = clip.channels;
        var length = clip.frames;
        if (length <= 0 || clip.sampleRate <= 0)
            return false;
        var step = (double)clip.sampleRate / outputRate * Math.Clamp(float.IsNaN(s.pitch) ? 1f : s.pitch, 0.25f, 4f);
        var position = s.m_Position;

        if (mix is null)
        {
            position += step * frames;
            if (position >= length)
            {
                if (!s.loop)
                    return false;
                position %= length;
            }
            s.m_Position = position;
            return true;
        }

        var target = FloatMath.Max(0f, s.volume) * (group?.gain ?? 1f);
        var (panLeft, panRight) = s.spatial && EngineObject.IsAlive(camera) ? Pan(camera, s) : (1f, 1f);
        var targetLeft = target * panLeft;
        var targetRight = target * panRight;
        // A fresh start takes its gains at once; a change of volume or place glides over the block, without a click.
        var fromLeft = s.m_GainLeft < 0f ? targetLeft : s.m_GainLeft;
        var fromRight = s.m_GainLeft < 0f ? targetRight : s.m_GainRight;
        var glideLeft = (targetLeft - fromLeft) / frames;
        var glideRight = (targetRight - fromRight) / frames;
        var samples = clip.samples;
        var playing = true;
        for (var i = 0; i < frames; i++)
        {
            if (position >= length)
            {
                if (!s.loop)
                {
                    playing = false;
                    break;
                }
                position %= length;
            }
            var at = (int)position;
            var frac = (float)(position - at);
            var next = at + 1 < length ? at + 1 : s.loop ? 0 : at;
            float left, right;
            if (channels == 1)
            {
                left = right = samples[at] + (samples[next] - samples[at]) * frac;
            }
            else
            {
                var a = at * channels;
                var b = next * channels;
                left = samples[a] + (samples[b] - samples[a]) * frac;
                right = samples[a + 1] + (samples[b + 1] - samples[a + 1]) * frac;
            }
            mix[2 * i] += left * (fromLeft + glideLeft * (i + 1));
            mix[2 * i + 1] += right * (fromRight + glideRight * (i + 1));
            position += step;
        }
        s.m_Position = position;
        s.m_GainLeft = targetLeft;
        s.m_GainRight = targetRight;
        return playing;
    }

    /// <summary>Equal-power gains for where the source stands across the camera's view (1 and 1 in the middle).</summary>
    static (float left, float right) Pan(Camera camera, AudioSource s)
    {
        var viewport = camera.WorldToViewportPoint(s.transform.position);
        var pan = float.IsFinite(viewport.X) ? Math.Clamp(viewport.X * 2f - 1f, -1f, 1f) * k_PanWidth : 0f;
        var angle = (pan + 1f) * (FloatMath.PI / 4f);
        return (FloatMath.Cos(angle) * 1.41421356f, FloatMath.Sin(angle) * 1.41421356f);
    }

    /// <summary>Unchanged below the knee; above it a smooth bend that never passes ±1.</summary>
    static float Limit(float x)
    {
        var a = FloatMath.Abs(x);
        if (a <= k_LimitKnee)
            return x;
        if (float.IsNaN(x))
            return 0f;
        const float room = 1f - k_LimitKnee;
        var bent = k_LimitKnee + room * (float)Math.Tanh((a - k_LimitKnee) / room);
        return x < 0f ? -bent : bent;
    }

    public override void Dispose()
    {
        foreach (var s in m_Sources.items)
            s.m_Playing = false;
        m_Sources.Clear();
    }
}
