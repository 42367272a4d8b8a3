namespace Bastionfall.Engine.Audio;

/// <summary>A sound as PCM samples (interleaved when there is more than one channel).</summary>
public sealed class AudioClip : Asset
{
    public float[] samples = Array.Empty<float>();
    public int channels = 1;
    public int sampleRate = 44100;

    // Sources sounding this clip in the current mix; the mixer counts them afresh each time.
    internal int m_Voices;

    /// <summary>Frames of sound (one sample per channel each).</summary>
    public int frames => channels <= 0 ? 0 : samples.Length / channels;

    /// <summary>Seconds of sound.</summary>
    public float length => sampleRate <= 0 || channels <= 0 ? 0f : (float)samples.Length / channels / sampleRate;
}
