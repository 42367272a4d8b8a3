using System.Globalization;

namespace Bastionfall.Engine.UI;

/// <summary>
/// Text in its rectangle: a size in interface units, a colour, an alignment inside the rectangle
/// and optional wrapping at spaces. The engine lays it out (see <see cref="layout"/>) from the font
/// file at the pixel size the interface scale gives, so it is crisp at any window size.
/// </summary>
public sealed class UIText : Widget
{
    /// <summary>The text shown. After <see cref="SetText"/> or <see cref="SetNumber"/> reading it makes the string once.</summary>
    public string text
    {
        get
        {
            if (m_FromChars)
            {
                m_Text = new string(m_Chars, 0, m_CharCount);
                m_FromChars = false;
            }
            return m_Text;
        }
        set
        {
            if (!m_FromChars && ReferenceEquals(m_Text, value))
                return;
            m_Text = value;
            m_FromChars = false;
            m_Version++;
            UIChanges.MarkText();
        }
    }

    // PERF: properties, so a skipped layout pass knows a text is to be laid out again (see UIChanges).
    [Authored] float m_FontSize = 18f;
    [Authored] TextAnchor m_Alignment = TextAnchor.MiddleCenter;
    [Authored] bool m_Wrap;
    [Authored] float m_LineSpacing = 1.2f;

    public float fontSize
    {
        get => m_FontSize;
        set => UIChanges.SetText(ref m_FontSize, value);
    }

    public TextAnchor alignment
    {
        get => m_Alignment;
        set => UIChanges.SetText(ref m_Alignment, value);
    }

    public bool wrap
    {
        get => m_Wrap;
        set => UIChanges.SetText(ref m_Wrap, value);
    }

    public float lineSpacing
    {
        get => m_LineSpacing;
        set => UIChanges.SetText(ref m_LineSpacing, value);
    }

    /// <summary>A caret before this character index is drawn (set by a text field), or −1.</summary>
    public int caretIndex = -1;

    string m_Text = "";

    // Characters the text was last set from without a string (readouts that change often).
    char[] m_Chars;
    int m_CharCount;
    bool m_FromChars;

    // Counts changes of what is shown, so layout never compares the characters.
    int m_Version;

    internal readonly TextLayout m_Layout = new();
    int m_LaidVersion = -1;
    float m_LaidSize, m_LaidWidth, m_LaidHeight, m_LaidSpacing;
    TextAnchor m_LaidAlignment;
    bool m_LaidWrap;
    FontFace m_LaidFace;

    public UIText() => pointerTarget = false;

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> chars => m_FromChars ? new ReadOnlySpan<char>(m_Chars, 0, m_CharCount) : m_Text.AsSpan();

    /// <summary>
    /// Shows a copy of <paramref name="value"/> from a buffer this text owns: once the buffer is
    /// large enough nothing is allocated, and the same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars) && (m_FromChars || m_Text is not null))
            return;
        if (m_Chars is null || m_Chars.Length < value.Length)
            m_Chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(m_Chars);
        m_CharCount = value.Length;
        m_FromChars = true;
        m_Text = null;
        m_Version++;
        UIChanges.MarkText();
    }

    /// <summary>Shows <paramref name="prefix"/> then <paramref name="value"/> in invariant form, as <c>prefix + value.ToString(invariant)</c> would.</summary>
    public void SetNumber<T>(T value, string prefix = null) where T : ISpanFormattable
    {
        var length = (prefix?.Length ?? 0) + k_NumberRoom;
        Span<char> buffer = length <= 128 ? stackalloc char[length] : new char[length];
        var n = 0;
        if (prefix is not null)
        {
            prefix.AsSpan().CopyTo(buffer);
            n = prefix.Length;
        }
        if (value.TryFormat(buffer[n..], out var written, default, CultureInfo.InvariantCulture))
            SetText(buffer[..(n + written)]);
        else
            text = prefix + value.ToString(null, CultureInfo.InvariantCulture);
    }

    // Enough for any int, long, float or double in its shortest invariant form.
    const int k_NumberRoom = 32;

    /// <summary>The glyphs as last laid out, for drawing and measuring.</summary>
    public TextLayout layout => m_Layout;

    /// <summary>Lays the text out again only when something it depends on changed.</summary>
    internal void Relayout(FontFace face, float scale)
    {
        var r = rect.screenRect;
        var px = FloatMath.Round(fontSize * scale);
        if (m_LaidVersion == m_Version && m_LaidSize == px && m_LaidWidth == r.width && m_LaidHeight == r.height &&
            m_LaidAlignment == alignment && m_LaidWrap == wrap && m_LaidSpacing == lineSpacing &&
            ReferenceEquals(m_LaidFace, face))
            return;
        m_Layout.Build(chars, face, px, r.width, r.height, alignment, wrap, lineSpacing);
        m_LaidVersion = m_Version;
        m_LaidSize = px;
        m_LaidWidth = r.width;
        m_LaidHeight = r.height;
        m_LaidAlignment = alignment;
        m_LaidWrap = wrap;
        m_LaidSpacing = lineSpacing;
        m_LaidFace = face;
    }
}
