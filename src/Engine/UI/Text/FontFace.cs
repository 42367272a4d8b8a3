using System.Buffers.Binary;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Bastionfall.Engine.UI;

/// <summary>
/// A TrueType font read from its file and shaped with HarfBuzz, so text is measured the same with
/// or without a window. A size is the pixel height from the font's ascender to its descender (as
/// the window's rasteriser sizes glyphs), not the em size.
/// </summary>
public sealed class FontFace : IDisposable
{
    static readonly Dictionary<string, FontFace> s_Loaded = new(StringComparer.Ordinal);

    // Ligatures off: one glyph per character keeps glyphs and the drawn code points one to one.
    static readonly Feature[] s_Features = { Feature.Parse("-liga"), Feature.Parse("-clig") };

    readonly Blob m_Blob;
    readonly Face m_Face;
    readonly HbFont m_Font;
    readonly HbBuffer m_Buffer = new();
    int m_Scale = -1;

    public string path { get; }
    public int unitsPerEm { get; }

    /// <summary>Ascender and descender (negative) of the horizontal header, in font units.</summary>
    public int ascender { get; }

    public int descender { get; }

    FontFace(string path)
    {
        this.path = path;
        var bytes = File.ReadAllBytes(path);
        (ascender, descender) = ReadHorizontalHeader(bytes, path);
        m_Blob = Blob.FromFile(path);
        m_Face = new Face(m_Blob, 0);
        unitsPerEm = m_Face.UnitsPerEm;
        if (unitsPerEm <= 0 || ascender - descender <= 0)
            throw new InvalidDataException($"The font '{path}' has no usable metrics.");
        m_Font = new HbFont(m_Face);
        m_Font.SetFunctionsOpenType();
    }

    /// <summary>The font at <paramref name="path"/>, read once per process.</summary>
    public static FontFace Load(string path)
    {
        var full = Path.GetFullPath(path);
        lock (s_Loaded)
        {
            if (!s_Loaded.TryGetValue(full, out var face))
            {
                if (!File.Exists(full))
                    throw new FileNotFoundException($"The font is missing: {full}", full);
                face = new FontFace(full);
                s_Loaded.Add(full, face);
            }
            return face;
        }
    }

    /// <summary>Pixels per font unit at <paramref name="size"/>.</summary>
    public float PixelsPerUnit(float size) => size / (ascender - descender);

    /// <summary>Pixels from a line's top to its baseline at <paramref name="size"/>.</summary>
    public float Ascent(float size) => ascender * PixelsPerUnit(size);

    internal struct ShapedGlyph
    {
        public int cluster;
        public float advance;
        public float offsetX;
        public float inkLeft, inkRight, inkUp, inkDown;
    }

    /// <summary>Shapes <paramref name="text"/>[start, start+length) at <paramref name="size"/> pixels into <paramref name="into"/>.</summary>
    internal void Shape(ReadOnlySpan<char> text, int start, int length, float size, List<ShapedGlyph> into)
    {
        into.Clear();
        if (length <= 0)
            return;
        // 1/64 pixel units: HarfBuzz works in integers.
        var scale = (int)FloatMath.Round(size * unitsPerEm / (ascender - descender) * 64f);
        if (scale != m_Scale)
        {
            m_Font.SetScale(scale, scale);
            m_Scale = scale;
        }
        m_Buffer.ClearContents();
        m_Buffer.AddUtf16(text, start, length);
        m_Buffer.GuessSegmentProperties();
        m_Font.Shape(m_Buffer, s_Features);
        var infos = m_Buffer.GetGlyphInfoSpan();
        var positions = m_Buffer.GetGlyphPositionSpan();
        for (var i = 0; i < infos.Length; i++)
        {
            var g = new ShapedGlyph
            {
                cluster = (int)infos[i].Cluster - start, // HarfBuzz counts clusters in the whole string
                advance = positions[i].XAdvance / 64f,
                offsetX = positions[i].XOffset / 64f,
            };
            if (m_Font.TryGetGlyphExtents(infos[i].Codepoint, out var e) && e.Width != 0)
            {
                g.inkLeft = e.XBearing / 64f;
                g.inkRight = (e.XBearing + e.Width) / 64f;
                g.inkUp = e.YBearing / 64f;
                g.inkDown = -(e.YBearing + e.Height) / 64f;
            }
            into.Add(g);
        }
    }

    static (int ascender, int descender) ReadHorizontalHeader(byte[] font, string path)
    {
        if (font.Length < 12)
            throw new InvalidDataException($"'{path}' is not a font file.");
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + i * 16;
            if (entry + 16 > font.Length)
                break;
            if (font[entry] == 'h' && font[entry + 1] == 'h' && font[entry + 2] == 'e' && font[entry + 3] == 'a')
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8));
                if (offset < 0 || offset + 10 > font.Length)
                    break;
                return (BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(offset + 4)),
                    BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(offset + 6)));
            }
        }
        throw new InvalidDataException($"The font '{path}' has no horizontal header.");
    }

    public void Dispose()
    {
        m_Buffer.Dispose();
        m_Font.Dispose();
        m_Face.Dispose();
        m_Blob.Dispose();
    }
}
