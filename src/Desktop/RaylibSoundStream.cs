using Bastionfall.Engine.Platform;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The sound device through raylib: one stereo stream of 32-bit floats, refilled a buffer at a
/// time when raylib has played one. Where no device opens it reports itself unavailable and the
/// mixer says once that the game runs silent.
/// </summary>
sealed unsafe class RaylibSoundStream : IAudioOutput, IDisposable
{
    const int k_SampleRate = 44100;

    // Two 60ths of a second: a frame that runs long (down to 30 a second) still refills in time,
    // and a sound is at most about a tenth of a second late.
    const int k_BufferFrames = 1470;

    AudioStream m_Stream;
    bool m_Device;
    bool m_Ready;

    public bool available => m_Ready;

    public int sampleRate => k_SampleRate;

    public int framesWanted => m_Ready && Raylib.IsAudioStreamProcessed(m_Stream) ? k_BufferFrames : 0;

    /// <summary>Opens the device and the stream; once, after the window is open.</summary>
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
        if (!m_Device)
            return;
        Raylib.SetAudioStreamBufferSizeDefault(k_BufferFrames);
        m_Stream = Raylib.LoadAudioStream(k_SampleRate, 32, 2);
        m_Ready = Raylib.IsAudioStreamValid(m_Stream);
        if (m_Ready)
            Raylib.PlayAudioStream(m_Stream);
    }

    /// <summary>Takes one buffer when raylib wants one (a shorter block is padded with silence by raylib).</summary>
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
