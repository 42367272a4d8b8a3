namespace Bastionfall.Engine.UI;

/// <summary>
/// Where each glyph of a text goes: the engine lays text out once when it changes and the host
/// draws each code point where this says, so what is measured is what is drawn. Positions are
/// whole pixels, right and down from the top-left corner of the text's box.
/// </summary>
public sealed class TextLayout
{
    int[] m_CodePoints = new int[16];
    float[] m_X = new float[16];
    float[] m_Y = new float[16];
    readonly List<FontFace.ShapedGlyph> m_Shaped = new();

    public int glyphCount { get; private set; }

    /// <summary>The pixel size the glyphs are drawn at.</summary>
    public float size { get; private set; }

    public FontFace face { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public float width { get; private set; }

    public float height { get; private set; }

    public int lineCount { get; private set; }

    /// <summary>Inked box of the glyphs (same frame as the glyph positions); empty text has none.</summary>
    public float inkLeft { get; private set; }

    public float inkTop { get; private set; }
    public float inkRight { get; private set; }
    public float inkBottom { get; private set; }

    public int CodePoint(int glyph) => m_CodePoints[glyph];

    /// <summary>Left edge of the glyph's pen position.</summary>
    public float X(int glyph) => m_X[glyph];

    /// <summary>Top of the glyph's line.</summary>
    public float Y(int glyph) => m_Y[glyph];

    /// <summary>
    /// Lays <paramref name="text"/> out in a box of <paramref name="boxWidth"/> × <paramref name="boxHeight"/>
    /// pixels. With <paramref name="wrap"/>, lines break at spaces to fit the width (a word longer
    /// than the width stays whole); "\n" always breaks.
    /// </summary>
    public void Build(ReadOnlySpan<char> text, FontFace font, float pixelSize, float boxWidth, float boxHeight, TextAnchor alignment,
        bool wrap, float lineSpacing = 1f)
    {
        face = font;
        size = pixelSize;
        glyphCount = 0;
        lineCount = 0;
        width = 0f;
        height = 0f;
        inkLeft = inkTop = float.PositiveInfinity;
        inkRight = inkBottom = float.NegativeInfinity;
        var lineHeight = FloatMath.Round(pixelSize * lineSpacing);
        var ascent = font.Ascent(pixelSize);
        var firstOfText = 0;

        var start = 0;
        while (start <= text.Length)
        {
            var end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            font.Shape(text, start, end - start, pixelSize, m_Shaped);
            LayParagraph(text, start, boxWidth, wrap, lineHeight);
            start = end + 1;
            if (end == text.Length)
                break;
        }
        height = lineCount * lineHeight;

        // Alignment moves whole lines, then the block, each by whole pixels.
        var (column, row) = Cell(alignment);
        var blockY = FloatMath.Round(row switch { 0 => 0f, 1 => (boxHeight - height) * 0.5f, _ => boxHeight - height });
        var i = firstOfText;
        while (i < glyphCount)
        {
            var lineY = m_Y[i];
            var j = i;
            var lineRight = 0f;
            while (j < glyphCount && m_Y[j] == lineY)
            {
                lineRight = FloatMath.Max(lineRight, m_LineRight[j]);
                j++;
            }
            var dx = FloatMath.Round(column switch { 0 => 0f, 1 => (boxWidth - lineRight) * 0.5f, _ => boxWidth - lineRight });
            for (var k = i; k < j; k++)
            {
                m_X[k] += dx;
                m_Y[k] += blockY;
                var baseline = m_Y[k] + ascent;
                var g = m_Ink[k];
                if (g.inkRight > g.inkLeft)
                {
                    inkLeft = FloatMath.Min(inkLeft, m_X[k] + g.offsetX + g.inkLeft);
                    inkRight = FloatMath.Max(inkRight, m_X[k] + g.offsetX + g.inkRight);
                    inkTop = FloatMath.Min(inkTop, baseline - g.inkUp);
                    inkBottom = FloatMath.Max(inkBottom, baseline + g.inkDown);
                }
            }
            i = j;
        }
        if (float.IsPositiveInfinity(inkLeft))
            inkLeft = inkTop = inkRight = inkBottom = 0f;
    }

    float[] m_LineRight = new float[16];
    FontFace.ShapedGlyph[] m_Ink = new FontFace.ShapedGlyph[16];

    void LayParagraph(ReadOnlySpan<char> text, int offset, float boxWidth, bool wrap, float lineHeight)
    {
        var shaped = m_Shaped;
        var lineStart = 0;
        while (true)
        {
            // Find how many glyphs fit on this line.
            var pen = 0f;
            var end = lineStart;
            var lastBreak = -1;
            while (end < shaped.Count)
            {
                var isSpace = text[offset + shaped[end].cluster] == ' ';
                if (wrap && !isSpace && end > lineStart && pen + shaped[end].advance > boxWidth + 0.01f && lastBreak >= 0)
                {
                    end = lastBreak + 1;
                    break;
                }
                if (isSpace)
                    lastBreak = end;
                pen += shaped[end].advance;
                end++;
            }
            var y = lineCount * lineHeight;
            pen = 0f;
            var right = 0f;
            for (var k = lineStart; k < end; k++)
            {
                var g = shaped[k];
                var cluster = offset + g.cluster;
                var cp = char.IsHighSurrogate(text[cluster]) && cluster + 1 < text.Length ? char.ConvertToUtf32(text[cluster], text[cluster + 1]) : text[cluster];
                var x = FloatMath.Round(pen);
                pen += g.advance;
                if (cp != ' ')
                    right = x + g.advance;
                Append(cp, x, y, g);
            }
            for (var k = glyphCount - (end - lineStart); k < glyphCount; k++)
                m_LineRight[k] = right;
            width = FloatMath.Max(width, right);
            lineCount++;
            if (end >= shaped.Count)
                return;
            lineStart = end;
            // Spaces at the break are not carried to the next line.
            while (lineStart < shaped.Count && text[offset + shaped[lineStart].cluster] == ' ')
                lineStart++;
            if (lineStart >= shaped.Count)
                return;
        }
    }

    void Append(int codePoint, float x, float y, in FontFace.ShapedGlyph g)
    {
        if (glyphCount == m_CodePoints.Length)
        {
            var n = glyphCount * 2;
            Array.Resize(ref m_CodePoints, n);
            Array.Resize(ref m_X, n);
            Array.Resize(ref m_Y, n);
            Array.Resize(ref m_LineRight, n);
            Array.Resize(ref m_Ink, n);
        }
        m_CodePoints[glyphCount] = codePoint;
        m_X[glyphCount] = x;
        m_Y[glyphCount] = y;
        m_Ink[glyphCount] = g;
        glyphCount++;
    }

    /// <summary>Column 0–2 from the left, row 0–2 from the top.</summary>
    static (int column, int row) Cell(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (1, 0),
        TextAnchor.UpperRight => (2, 0),
        TextAnchor.MiddleLeft => (0, 1),
        TextAnchor.MiddleCenter => (1, 1),
        TextAnchor.MiddleRight => (2, 1),
        TextAnchor.LowerLeft => (0, 2),
        TextAnchor.LowerCenter => (1, 2),
        _ => (2, 2),
    };
}
