/*
 * Builds the whole file in memory, a 44-byte header and then the samples, and touches the disk
 * last, so a rejected argument leaves no file or folder behind. The clip overload only unpacks its
 * fields for the other one.
 */
using System.Buffers.Binary;

namespace Bastionfall.Engine.Audio;

/// <summary>Writes samples in [-1, 1] as a 16-bit PCM WAV file, the plainest form every tool reads.</summary>
public static class WavFile
{
    public static void Write(string path, IReadOnlyList<float> interleaved, int channels, int sampleRate)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A sound has at least one channel.");
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be above 0.");
        var dataBytes = interleaved.Count * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 48000 Hz in stereo gives 48000 * 2 * 2 = 192000.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < interleaved.Count; i++)
        {
            var x = interleaved[i];
            // Clamp lets NaN through, so it is turned into silence first. Scaling by 32767 keeps 1
            // within a short; -1 becomes -32767.
            var v = float.IsNaN(x) ? 0 : (int)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)v);
        }
        // Made absolute first, so a bare file name yields the current directory; a root path
        // yields null.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }

    public static void Write(string path, AudioClip clip) => Write(path, clip.samples, clip.channels, clip.sampleRate);
}
