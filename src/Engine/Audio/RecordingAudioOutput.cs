using Bastionfall.Engine.Platform;

namespace Bastionfall.Engine.Audio;

/// <summary>
/// A sound device that keeps everything it is given, for tests and for rendering a run to a
/// file. It asks for a fixed number of frames each mix (a 60th of a second by default).
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    readonly List<float> m_Samples = new();

    public RecordingAudioOutput(int sampleRate = 44100, int framesPerMix = 0)
    {
        this.sampleRate = sampleRate;
        framesWanted = framesPerMix > 0 ? framesPerMix : sampleRate / 60;
    }

    public bool available { get; set; } = true;

    public int sampleRate { get; }

    public int framesWanted { get; set; }

    /// <summary>How many times the mixer wrote.</summary>
    public int writes { get; private set; }

    /// <summary>Interleaved stereo, in the order written.</summary>
    public IReadOnlyList<float> samples => m_Samples;

    public int frames => m_Samples.Count / 2;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        writes++;
        foreach (var x in interleavedStereo)
            m_Samples.Add(x);
    }

    /// <summary>The largest magnitude among frames [<paramref name="from"/>, <paramref name="to"/>) of both channels.</summary>
    public float Peak(int from = 0, int to = int.MaxValue)
    {
        var peak = 0f;
        for (var i = Math.Max(0, from) * 2; i < Math.Min(to, frames) * 2; i++)
            peak = Math.Max(peak, Math.Abs(m_Samples[i]));
        return peak;
    }

    public void Clear() => m_Samples.Clear();
}
