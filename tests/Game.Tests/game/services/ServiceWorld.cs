using System.Buffers.Binary;
using System.IO.Compression;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Game.Tests.Services;

/// <summary>A test world over a data folder of its own with scripted ad, push and share clients.</summary>
public sealed class ServiceWorld : IDisposable
{
    readonly GameTestWorld m_World = new();
    readonly Action m_Draw;

    public ServiceWorld(IScreenCapture capture = null)
    {
        capture ??= new PngScreenCapture(640, 360);
        m_Draw = capture is PngScreenCapture png ? png.FrameDrawn : null;
        dataDirectory = Directory.CreateTempSubdirectory("bastionfall-services-").FullName;
        var quiet = QuietPlatform.Create(dataDirectory);
        world.platform = new PlatformServices
        {
            directories = quiet.directories,
            device = quiet.device,
            clock = quiet.clock,
            audio = quiet.audio,
            screenCapture = capture,
            clipboard = quiet.clipboard,
            addressOpener = quiet.addressOpener,
            ads = ads,
            push = push,
            shareSheet = share,
        };
    }

    public World world => m_World.world;
    public string dataDirectory { get; }
    public ScriptedAdClient ads { get; } = new();
    public ScriptedPushClient push { get; } = new();
    public RecordingShareSheet share { get; } = new();

    /// <summary>Runs frames, each drawn (so captures asked for during it are served) before it ends.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            world.Frame(GameTestWorld.k_Frame, m_Draw);
    }

    public void Dispose()
    {
        m_World.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }
}

/// <summary>
/// A screen of a fixed size that "draws" a plain picture: requests wait for the end of the frame
/// they were made in, then the PNG is written as a window's capture would be.
/// </summary>
public sealed class PngScreenCapture : IScreenCapture
{
    readonly List<(string path, Action<bool, string> done)> m_Waiting = new();

    public PngScreenCapture(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }
    public bool available => true;

    public void CaptureAfterFrame(string path, Action<bool, string> done) => m_Waiting.Add((path, done));

    /// <summary>The frame is drawn: serve what was asked for during it.</summary>
    public void FrameDrawn()
    {
        var serving = m_Waiting.ToArray();
        m_Waiting.Clear();
        foreach (var (path, done) in serving)
        {
            try
            {
                File.WriteAllBytes(path, Png(width, height));
                done(true, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                done(false, e.Message);
            }
        }
    }

    /// <summary>A grey RGB picture as a PNG.</summary>
    public static byte[] Png(int width, int height)
    {
        var raw = new byte[(width * 3 + 1) * height];
        for (var y = 0; y < height; y++)
            Array.Fill(raw, (byte)128, y * (width * 3 + 1) + 1, width * 3);
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int width, int height) SizeOf(byte[] png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    static void Chunk(Stream s, string type, byte[] data)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        s.Write(b);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(b, Crc(typed));
        s.Write(b);
    }

    static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            c ^= d;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
