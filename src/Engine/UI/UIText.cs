namespace Bastionfall.Engine.UI;

/// <summary>
/// Text in its rectangle: a size in interface units, a colour, an alignment inside the rectangle
/// and optional wrapping at spaces. The engine lays it out (see <see cref="layout"/>) from the font
/// file at the pixel size the interface scale gives, so it is crisp at any window size.
/// </summary>
public sealed class UIText : Widget
{
    public string text = "";
    public float fontSize = 18f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap;
    public float lineSpacing = 1.2f;

    /// <summary>A caret before this character index is drawn (set by a text field), or −1.</summary>
    public int caretIndex = -1;

    internal readonly TextLayout m_Layout = new();
    string m_LaidText;
    float m_LaidSize, m_LaidWidth, m_LaidHeight, m_LaidSpacing;
    TextAnchor m_LaidAlignment;
    bool m_LaidWrap;
    FontFace m_LaidFace;

    public UIText() => pointerTarget = false;

    /// <summary>The glyphs as last laid out, for drawing and measuring.</summary>
    public TextLayout layout => m_Layout;

    /// <summary>Lays the text out again only when something it depends on changed.</summary>
    internal void Relayout(FontFace face, float scale)
    {
        var r = rect.screenRect;
        var px = FloatMath.Round(fontSize * scale);
        if (ReferenceEquals(m_LaidText, text) && m_LaidSize == px && m_LaidWidth == r.width && m_LaidHeight == r.height &&
            m_LaidAlignment == alignment && m_LaidWrap == wrap && m_LaidSpacing == lineSpacing &&
            ReferenceEquals(m_LaidFace, face))
            return;
        m_Layout.Build(text, face, px, r.width, r.height, alignment, wrap, lineSpacing);
        m_LaidText = text;
        m_LaidSize = px;
        m_LaidWidth = r.width;
        m_LaidHeight = r.height;
        m_LaidAlignment = alignment;
        m_LaidWrap = wrap;
        m_LaidSpacing = lineSpacing;
        m_LaidFace = face;
    }
}
