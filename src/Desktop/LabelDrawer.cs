/*
 * Draws the frame's labels with raylib, each in the font FontCache gives for its size. Draw takes
 * a label through Prepare, which keeps its UTF-8 bytes and measured size between frames, then
 * TopLeft, which turns the layout's position into raylib's. A sweep every 256 frames drops entries
 * no longer drawn.
 */
using System.Numerics;
using System.Text;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>Draws labels over the 3D view, placed as <see cref="LabelLayout"/> says.</summary>
sealed unsafe class LabelDrawer
{
    /// <summary>A label's text in UTF-8 and its measured size, redone only when the text or size changes.</summary>
    sealed class Prepared
    {
        public string text;
        public float size;
        public byte[] utf8 = new byte[64];
        public Vector2 measured;
        public int seenFrame;
    }

    readonly FontCache m_Fonts;
    readonly Dictionary<Label, Prepared> m_Prepared = new(ReferenceEqualityComparer.Instance);
    readonly List<Label> m_Stale = new();
    int m_Frame;

    public LabelDrawer(FontCache fonts) => m_Fonts = fonts;

    public void Draw(RenderWorld rw, int screenWidth, int screenHeight)
    {
        m_Frame++;
        foreach (var label in rw.labels.items)
        {
            if (string.IsNullOrEmpty(label.text) || label.fontSize <= 0f || label.color.a <= 0f)
                continue;
            var font = m_Fonts.Get(label.fontSize);
            var p = Prepare(label, font);
            var topLeft = TopLeft(label, p.measured, screenWidth, screenHeight);
            fixed (byte* text = p.utf8)
                Raylib.DrawTextEx(font, (sbyte*)text, topLeft, label.fontSize, 0f, GlView.ToRaylib(label.color));
        }
        if ((m_Frame & 255) == 0)
            ForgetUnseen();
    }

    /// <summary>Draws a plain line of text at a top-left pixel position (host overlays).</summary>
    public void DrawPlain(string text, float x, float y, float size, Raylib_cs.Color color)
    {
        var font = m_Fonts.Get(size);
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 0f, color);
    }

    /// <summary>Where raylib (y down from the top) must start drawing text of <paramref name="measured"/> size.</summary>
    static Vector2 TopLeft(Label label, Vector2 measured, int screenWidth, int screenHeight)
    {
        var lowerLeft = LabelLayout.LowerLeft(label.anchor, label.position, measured, screenWidth, screenHeight);
        // Flips y and steps up by the text's height: on a 720-pixel screen, a lower edge at 100
        // and a height of 20 give 600. Rounding starts the text on a whole pixel.
        return new Vector2(FloatMath.Round(lowerLeft.X), FloatMath.Round(screenHeight - lowerLeft.Y - measured.Y));
    }

    Prepared Prepare(Label label, Font font)
    {
        if (!m_Prepared.TryGetValue(label, out var p))
        {
            p = new Prepared();
            m_Prepared.Add(label, p);
        }
        p.seenFrame = m_Frame;
        // The text is compared by reference, which is cheap; an equal string in a new object is
        // only encoded and measured again.
        if (ReferenceEquals(p.text, label.text) && p.size == label.fontSize)
            return p;
        p.text = label.text;
        p.size = label.fontSize;
        var n = Encoding.UTF8.GetByteCount(p.text);
        // The terminator needs one byte more than the text: 64 bytes of text outgrow the first
        // buffer and get 128.
        if (p.utf8.Length < n + 1)
            p.utf8 = new byte[Math.Max(n + 1, p.utf8.Length * 2)];
        Encoding.UTF8.GetBytes(p.text, p.utf8);
        // raylib reads up to this zero, which also cuts off bytes left over from a longer text.
        p.utf8[n] = 0;
        fixed (byte* text = p.utf8)
            p.measured = Raylib.MeasureTextEx(font, (sbyte*)text, label.fontSize, 0f);
        return p;
    }

    void ForgetUnseen()
    {
        foreach (var (label, p) in m_Prepared)
        {
            // A label last drawn in frame 1 is 255 frames old at the sweep in frame 256, so it
            // stays until the one in frame 512.
            if (m_Frame - p.seenFrame > 255)
                m_Stale.Add(label);
        }
        foreach (var label in m_Stale)
            m_Prepared.Remove(label);
        m_Stale.Clear();
    }
}
