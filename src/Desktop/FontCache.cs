using Bastionfall.Engine;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The game's TrueType font, rasterised once for each pixel size that labels ask for, so text is
/// drawn at its own size rather than scaled. Only a few sizes are ever made.
/// </summary>
sealed class FontCache : IDisposable
{
    const int k_MinSize = 8;
    const int k_MaxSize = 160;
    const int k_MaxFonts = 16;

    readonly string m_Path;
    readonly int[] m_Codepoints = Codepoints();
    readonly Dictionary<int, Font> m_Fonts = new();

    public FontCache(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        m_Path = path;
        var probe = Get(24);
        if (!Raylib.IsFontValid(probe) || probe.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new InvalidDataException($"The game's font could not be read: {path}");
    }

    /// <summary>The font at <paramref name="pixelSize"/> (rounded), or the nearest one made once enough sizes exist.</summary>
    public Font Get(float pixelSize)
    {
        var size = Math.Clamp((int)FloatMath.Round(pixelSize), k_MinSize, k_MaxSize);
        if (m_Fonts.TryGetValue(size, out var font))
            return font;
        if (m_Fonts.Count >= k_MaxFonts)
            return Nearest(size);
        // raylib warns about every tall accented capital; whether the font loaded is checked above.
        RaylibLog.quiet = true;
        try
        {
            font = Raylib.LoadFontEx(m_Path, size, m_Codepoints, m_Codepoints.Length);
        }
        finally
        {
            RaylibLog.quiet = false;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_Fonts.Add(size, font);
        return font;
    }

    Font Nearest(int size)
    {
        var best = default(Font);
        var bestGap = int.MaxValue;
        foreach (var (s, f) in m_Fonts)
        {
            var gap = Math.Abs(s - size);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = f;
            }
        }
        return best;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A (Turkish and Azerbaijani letters), and common signs.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        list.AddRange(new[]
        {
            0x18F, 0x259, // Ə ə
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x20BC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in m_Fonts.Values)
            Raylib.UnloadFont(f);
        m_Fonts.Clear();
    }
}
