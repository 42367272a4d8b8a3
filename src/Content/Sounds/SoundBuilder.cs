using Bastionfall.Engine.Audio;

namespace Bastionfall.Content.Sounds;

/// <summary>
/// Builds one sound from timed notes and noise bursts into a stereo buffer, in double precision,
/// and turns it into a clip at a chosen peak. A looping sound wraps what runs past its end back to
/// its start, so the loop has no seam. Everything is worked out from its arguments and its own
/// noise seed; nothing here touches the game's random source.
/// </summary>
internal sealed class SoundBuilder
{
    public const int k_Rate = 44100;

    // Every sound fades in and out over this long at its very ends, so it never starts or stops on a click.
    const double k_EdgeFade = 0.004;

    readonly double[] m_Left;
    readonly double[] m_Right;
    readonly bool m_Wrap;
    uint m_Noise;

    public SoundBuilder(double seconds, bool loop = false, uint noiseSeed = 0x9E3779B9)
    {
        var n = Math.Max(1, (int)Math.Round(seconds * k_Rate));
        m_Left = new double[n];
        m_Right = new double[n];
        m_Wrap = loop;
        m_Noise = noiseSeed == 0 ? 1u : noiseSeed;
    }

    public double seconds => (double)m_Left.Length / k_Rate;

    /// <summary>
    /// A note from <paramref name="start"/> lasting <paramref name="duration"/> seconds, its pitch
    /// gliding from <paramref name="from"/> to <paramref name="to"/> Hz (exponentially, as the ear
    /// hears it); it rises over <paramref name="attack"/> and dies away with time constant
    /// <paramref name="decay"/>, then fades out over its last 10 ms. <paramref name="pan"/> is −1 left … 1 right.
    /// </summary>
    public SoundBuilder Note(double start, double duration, double from, double to, Waveform wave, double amplitude,
        double attack = 0.005, double decay = 10.0, double pan = 0.0, double vibrato = 0.0)
    {
        var first = (int)Math.Round(start * k_Rate);
        var count = (int)Math.Round(duration * k_Rate);
        var phase = 0.0;
        var (gl, gr) = Pan(pan);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / k_Rate;
            var u = count > 1 ? (double)i / (count - 1) : 0.0;
            var f = from * Math.Pow(to / from, u);
            if (vibrato > 0)
                f *= 1.0 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t);
            phase += 2 * Math.PI * f / k_Rate;
            var v = Shape(wave, phase) * amplitude * Envelope(t, duration, attack, decay);
            Add(first + i, v * gl, v * gr);
        }
        return this;
    }

    /// <summary>
    /// A burst of noise through a low-pass filter whose corner glides from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/>; with <paramref name="highPass"/> the low end is taken away instead.
    /// </summary>
    public SoundBuilder Noise(double start, double duration, double fromHz, double toHz, double amplitude,
        double attack = 0.002, double decay = 10.0, bool highPass = false, double pan = 0.0)
    {
        var first = (int)Math.Round(start * k_Rate);
        var count = (int)Math.Round(duration * k_Rate);
        var low = 0.0;
        var (gl, gr) = Pan(pan);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / k_Rate;
            var u = count > 1 ? (double)i / (count - 1) : 0.0;
            var corner = fromHz * Math.Pow(toHz / fromHz, u);
            var k = 1.0 - Math.Exp(-2 * Math.PI * corner / k_Rate);
            var white = NextNoise();
            low += k * (white - low);
            var v = (highPass ? white - low : low) * amplitude * Envelope(t, duration, attack, decay);
            Add(first + i, v * gl, v * gr);
        }
        return this;
    }

    /// <summary>Echoes of everything so far, <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> as loud, alternating sides.</summary>
    public SoundBuilder Echo(double delay, double feedback, int repeats = 4)
    {
        var n = m_Left.Length;
        var d = (int)Math.Round(delay * k_Rate);
        var dryL = (double[])m_Left.Clone();
        var dryR = (double[])m_Right.Clone();
        var gain = 1.0;
        for (var r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            var swap = r % 2 == 1;
            for (var i = 0; i < n; i++)
            {
                var j = i + d * r;
                if (j >= n && !m_Wrap)
                    break;
                j %= n;
                m_Left[j] += (swap ? dryR[i] * 0.8 + dryL[i] * 0.2 : dryL[i]) * gain;
                m_Right[j] += (swap ? dryL[i] * 0.8 + dryR[i] * 0.2 : dryR[i]) * gain;
            }
        }
        return this;
    }

    /// <summary>Softly saturates the whole sound (drive above 1 warms and thickens it).</summary>
    public SoundBuilder Drive(double drive)
    {
        for (var i = 0; i < m_Left.Length; i++)
        {
            m_Left[i] = Math.Tanh(m_Left[i] * drive);
            m_Right[i] = Math.Tanh(m_Right[i] * drive);
        }
        return this;
    }

    /// <summary>The clip, scaled so its loudest sample is <paramref name="peak"/>; mono unless asked for stereo.</summary>
    public AudioClip Build(string name, float peak, bool stereo = false)
    {
        var n = m_Left.Length;
        if (!m_Wrap)
        {
            var edge = Math.Min(n / 2, (int)(k_EdgeFade * k_Rate));
            for (var i = 0; i < edge; i++)
            {
                var g = (double)i / edge;
                m_Left[i] *= g;
                m_Right[i] *= g;
                m_Left[n - 1 - i] *= g;
                m_Right[n - 1 - i] *= g;
            }
        }
        var max = 0.0;
        for (var i = 0; i < n; i++)
            max = Math.Max(max, stereo ? Math.Max(Math.Abs(m_Left[i]), Math.Abs(m_Right[i])) : Math.Abs(m_Left[i] + m_Right[i]) * 0.5);
        var scale = max > 0 ? peak / max : 0.0;
        var samples = new float[stereo ? n * 2 : n];
        for (var i = 0; i < n; i++)
        {
            if (stereo)
            {
                samples[2 * i] = (float)(m_Left[i] * scale);
                samples[2 * i + 1] = (float)(m_Right[i] * scale);
            }
            else
                samples[i] = (float)((m_Left[i] + m_Right[i]) * 0.5 * scale);
        }
        return new AudioClip { name = name, samples = samples, channels = stereo ? 2 : 1, sampleRate = k_Rate };
    }

    void Add(int index, double left, double right)
    {
        if (index < 0)
            return;
        if (index >= m_Left.Length)
        {
            if (!m_Wrap)
                return;
            index %= m_Left.Length;
        }
        m_Left[index] += left;
        m_Right[index] += right;
    }

    static (double left, double right) Pan(double pan)
    {
        // Equal power, so a sound keeps its loudness wherever it sits.
        var a = (Math.Clamp(pan, -1.0, 1.0) + 1.0) * Math.PI / 4.0;
        return (Math.Cos(a) * Math.Sqrt(2.0), Math.Sin(a) * Math.Sqrt(2.0));
    }

    static double Envelope(double t, double duration, double attack, double decay)
    {
        var rise = attack > 0 ? Math.Min(1.0, t / attack) : 1.0;
        var fall = Math.Exp(-Math.Max(0.0, t - attack) / decay);
        var tail = Math.Min(1.0, (duration - t) / 0.01);
        return rise * fall * Math.Max(0.0, tail);
    }

    static double Shape(Waveform wave, double phase)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(phase);
            case Waveform.Triangle:
                return 2.0 / Math.PI * Math.Asin(Math.Sin(phase));
            case Waveform.SoftSquare:
                return Math.Tanh(2.5 * Math.Sin(phase)) / Math.Tanh(2.5);
            default:
                var s = 0.0;
                for (var k = 1; k <= 8; k++)
                    s += Math.Sin(k * phase) / k;
                return s * 0.55;
        }
    }

    // xorshift32: the same noise for the same seed on every machine.
    double NextNoise()
    {
        var x = m_Noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Noise = x;
        return x / (double)uint.MaxValue * 2.0 - 1.0;
    }
}
