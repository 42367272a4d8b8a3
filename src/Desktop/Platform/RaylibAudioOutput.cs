using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Sound through raylib's audio device: one stereo stream of 32-bit float samples, refilled a
/// buffer at a time. Where the device cannot open, it takes nothing (and the mixer says so once).
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int k_SampleRate = 44100;
    const int k_BufferFrames = 1024;

    AudioStream m_Stream;
    bool m_Device;
    bool m_Ready;

    public bool available => m_Ready;

    public int sampleRate => k_SampleRate;

    public int framesWanted => m_Ready && Raylib.IsAudioStreamProcessed(m_Stream) ? k_BufferFrames : 0;

    /// <summary>Opens the device and its stream; call once the window is open.</summary>
    public void Open()
    {
        if (m_Device)
            return;
        AlsaQuiet.Install();
        RaylibLog.quiet = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            RaylibLog.quiet = false;
        }
        m_Device = Raylib.IsAudioDeviceReady();
        if (m_Device)
        {
            Raylib.SetAudioStreamBufferSizeDefault(k_BufferFrames);
            m_Stream = Raylib.LoadAudioStream(k_SampleRate, 32, 2);
            m_Ready = Raylib.IsAudioStreamValid(m_Stream);
            if (m_Ready)
                Raylib.PlayAudioStream(m_Stream);
        }
        // Without a stream the mixer sees the output unavailable and says once that the game runs silent.
    }

    /// <summary>Takes up to one buffer when the stream wants one; the rest is dropped (see <see cref="framesWanted"/>).</summary>
    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        var frames = Math.Min(interleavedStereo.Length / 2, framesWanted);
        if (frames <= 0)
            return;
        fixed (float* samples = interleavedStereo)
            Raylib.UpdateAudioStream(m_Stream, samples, frames);
    }

    public void Dispose()
    {
        if (m_Ready)
        {
            Raylib.UnloadAudioStream(m_Stream);
            m_Ready = false;
        }
        if (m_Device)
        {
            Raylib.CloseAudioDevice();
            m_Device = false;
        }
    }
}
