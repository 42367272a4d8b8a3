/*
 * Turns the engine's list of draw items into raylib calls in list order, so later items cover
 * earlier ones. Draw switches the scissor and hands images to DrawImage and texts to DrawText.
 * Engine rectangles have y running up while raylib's frame has it running down, so positions are
 * flipped through the screen height. TextureOf keeps a GPU copy of a sprite's pixels and renews it
 * when the sprite's version changes. The caller has to lay the interface out before Draw, and to
 * dispose this object while the window is still open.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws the interface as the engine laid it out: images (colour, sprite, fill, rounded corners),
/// texts glyph by glyph at the engine's positions with the font rasterised at the laid-out pixel
/// size, and text carets, clipped to scroll viewports. Reads the interface, never changes it.
/// </summary>
sealed class WidgetDrawer : IDisposable
{
    readonly FontCache m_Fonts;
    /// <summary>
    /// Textures made here from sprite pixels, with the version they were made from; this class
    /// unloads them. Keys compare by reference, so two sprites with equal content keep separate
    /// entries.
    /// </summary>
    readonly Dictionary<Sprite, (Texture2D texture, int version)> m_Textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Textures lent through Supply. They win over a sprite's own pixels and are not unloaded here.
    /// </summary>
    readonly Dictionary<Sprite, Texture2D> m_Supplied = new(ReferenceEqualityComparer.Instance);

    public WidgetDrawer(FontCache fonts) => m_Fonts = fonts;

    /// <summary>Widgets drawn in the last frame.</summary>
    public int drawn { get; private set; }

    /// <summary>Lets desktop code give a sprite its picture (an icon rendered from a tower's shapes); the caller keeps the texture.</summary>
    public void Supply(Sprite sprite, Texture2D texture) => m_Supplied[sprite] = texture;

    public void Draw(UISystem ui, int screenHeight)
    {
        drawn = 0;
        var clipping = false;
        var clip = default(ScreenRect);
        foreach (ref readonly var item in ui.drawItems)
        {
            if (item.alpha <= 0f)
                continue;
            // Neighbouring items with the same clip share one scissor; it is touched only when the
            // clip state changes.
            if (item.clipped != clipping || (item.clipped && !item.clip.Equals(clip)))
            {
                if (clipping)
                    Raylib.EndScissorMode();
                clipping = item.clipped;
                clip = item.clip;
                if (clipping)
                {
                    if (clip.width <= 0f || clip.height <= 0f)
                        continue;
                    // The scissor wants its top left corner with y down: on a screen 256 high, a
                    // clip whose yMax is 200 starts at 56.
                    Raylib.BeginScissorMode((int)FloatMath.Floor(clip.x), (int)FloatMath.Floor(screenHeight - clip.yMax),
                        (int)FloatMath.Ceiling(clip.width), (int)FloatMath.Ceiling(clip.height));
                }
            }
            switch (item.widget)
            {
                case UIImage image:
                    DrawImage(image, item.rect, item.alpha, screenHeight, ui.scale);
                    break;
                case UIText text:
                    DrawText(text, item.rect, item.alpha, screenHeight);
                    break;
            }
            // Counts the item even when DrawImage or DrawText returned early, for example on a
            // transparent colour.
            drawn++;
        }
        if (clipping)
            Raylib.EndScissorMode();
    }

    /// <summary>
    /// The item's alpha multiplies the colour's own: 0.5 on a colour of alpha 0.5 gives 0.25.
    /// </summary>
    static Raylib_cs.Color Tint(Color c, float alpha) => GlView.ToRaylib(c.WithAlpha(c.a * alpha));

    /// <summary>The rectangle in raylib's frame (y down from the top).</summary>
    static Rectangle Down(ScreenRect r, int screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    void DrawImage(UIImage image, ScreenRect rect, float alpha, int screenHeight, float scale)
    {
        var colour = Tint(image.drawColor, alpha);
        if (colour.A == 0 || rect.width <= 0f || rect.height <= 0f)
            return;
        var fill = MathUtil.Clamp01(image.fillAmount);
        if (fill <= 0f)
            return;
        var texture = TextureOf(image.sprite);
        // A partial pie is drawn in plain colour without the texture. At fill 1 the image goes on
        // to the ordinary texture or rectangle drawing below.
        if (image.fillMethod == FillMethod.Radial && fill < 1f)
        {
            // Clockwise from the top, as a pie; raylib's angles run clockwise on screen from +x.
            var c = rect.center;
            var radius = FloatMath.Min(rect.width, rect.height) * 0.5f;
            Raylib.DrawCircleSector(new Vector2(c.X, screenHeight - c.Y), radius, -90f, -90f + 360f * fill, 48, colour);
            return;
        }
        var dest = rect;
        var u0 = 0f;
        var u1 = 1f;
        var v0 = 0f;
        var v1 = 1f;
        if (fill < 1f)
        {
            if (image.fillMethod == FillMethod.Horizontal)
            {
                dest = new ScreenRect(rect.x, rect.y, rect.width * fill, rect.height);
                u1 = fill;
            }
            else
            {
                dest = new ScreenRect(rect.x, rect.y, rect.width, rect.height * fill);
                v0 = 1f - fill; // rows run from the top, the fill from the bottom
            }
        }
        if (texture is { } t)
        {
            // Fits the whole texture inside the box and centres it: 64 by 32 in a box of 100 by
            // 100 gives k = 1.5625, so 100 by 50 with 25 left above and below. The size checks
            // keep the divisions from zero.
            if (image.preserveAspect && t.Width > 0 && t.Height > 0)
            {
                var k = FloatMath.Min(dest.width / t.Width, dest.height / t.Height);
                var w = t.Width * k;
                var h = t.Height * k;
                dest = new ScreenRect(dest.x + (dest.width - w) * 0.5f, dest.y + (dest.height - h) * 0.5f, w, h);
            }
            // The source is in texels, so the fill crops the picture instead of squeezing it: a
            // vertical fill of 0.25 on a texture 64 high takes rows 48 to 64.
            var source = new Rectangle(u0 * t.Width, v0 * t.Height, (u1 - u0) * t.Width, (v1 - v0) * t.Height);
            Raylib.DrawTexturePro(t, source, Down(dest, screenHeight), Vector2.Zero, 0f, colour);
            return;
        }
        if (image.cornerRadius > 0f)
        {
            var shortest = FloatMath.Min(dest.width, dest.height);
            // Raylib takes roundness as a fraction of half the shorter side. A radius of 6 at
            // scale 1.5 is 9 pixels; on a side of 36 that is 18 / 36 = 0.5. Larger radii stop at
            // 1.
            var roundness = MathUtil.Clamp01(image.cornerRadius * scale * 2f / FloatMath.Max(1f, shortest));
            Raylib.DrawRectangleRounded(Down(dest, screenHeight), roundness, 8, colour);
            return;
        }
        Raylib.DrawRectangleRec(Down(dest, screenHeight), colour);
    }

    void DrawText(UIText text, ScreenRect rect, float alpha, int screenHeight)
    {
        var layout = text.layout;
        var colour = Tint(text.drawColor, alpha);
        // An empty text still goes on when it has a caret, so that an empty field shows one; a
        // negative caretIndex means no caret.
        if (layout.glyphCount == 0 && text.caretIndex < 0 || colour.A == 0)
            return;
        var font = m_Fonts.Get(layout.size);
        // The box's corner is put on a whole pixel once; every glyph offset is whole already.
        var left = FloatMath.Round(rect.x);
        var top = FloatMath.Round(screenHeight - rect.yMax);
        for (var i = 0; i < layout.glyphCount; i++)
        {
            var cp = layout.CodePoint(i);
            if (cp == ' ')
                continue;
            Raylib.DrawTextCodepoint(font, cp, new Vector2(left + layout.X(i), top + layout.Y(i)), layout.size, colour);
        }
        if (text.caretIndex >= 0)
        {
            var x = CaretX(layout, text.caretIndex, text.text);
            // A caret after the last character has no glyph of its own, so it takes the last
            // glyph's height; an empty text uses the top of the box.
            var y = layout.glyphCount > 0 ? layout.Y(Math.Min(text.caretIndex, layout.glyphCount - 1)) : 0f;
            // The caret is a twelfth of the font size wide, at least one pixel: size 24 gives 2,
            // size 5 rounds to 0 and is raised to 1.
            Raylib.DrawRectangleRec(new Rectangle(left + x, top + y, FloatMath.Max(1f, FloatMath.Round(layout.size / 12f)), layout.size), colour);
        }
    }

    /// <summary>The caret sits before the glyph of its character, or after the last one.</summary>
    static float CaretX(TextLayout layout, int caret, string text)
    {
        if (layout.glyphCount == 0)
            return 0f;
        // Surrogate pairs are one glyph: count glyphs up to the caret's character.
        var glyph = 0;
        // Counting all but low surrogates turns a character index into a glyph index: in "a", a
        // pair, "b", caret 3 counts two glyphs and so lands before "b".
        for (var i = 0; i < caret && i < text.Length; i++)
        {
            if (!char.IsLowSurrogate(text[i]))
                glyph++;
        }
        return glyph < layout.glyphCount ? layout.X(glyph) : layout.width;
    }

    /// <summary>
    /// Null means there is no usable picture, and DrawImage then falls back to a plain or rounded
    /// rectangle.
    /// </summary>
    Texture2D? TextureOf(Sprite sprite)
    {
        if (sprite is null)
            return null;
        if (m_Supplied.TryGetValue(sprite, out var supplied))
            return supplied;
        // Upload passes a bare pointer, so the array must hold four bytes for each pixel or raylib
        // would read past its end.
        if (sprite.pixels is null || sprite.width <= 0 || sprite.height <= 0 || sprite.pixels.Length < sprite.width * sprite.height * 4)
            return null;
        if (m_Textures.TryGetValue(sprite, out var made) && made.version == sprite.version)
            return made.texture;
        // An entry still present here has an outdated version; its texture is released before the
        // new one takes its place.
        if (m_Textures.ContainsKey(sprite))
            Raylib.UnloadTexture(made.texture);
        var texture = Upload(sprite);
        m_Textures[sprite] = (texture, sprite.version);
        return texture;
    }

    static unsafe Texture2D Upload(Sprite sprite)
    {
        fixed (byte* p = sprite.pixels)
        {
            // The image only borrows the pinned managed array while raylib sends it to the GPU, so
            // it must not be passed to UnloadImage.
            var image = new Image
            {
                Data = p,
                Width = sprite.width,
                Height = sprite.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        // Only textures made here are released; supplied ones and the font cache stay with their
        // owners.
        foreach (var (texture, _) in m_Textures.Values)
            Raylib.UnloadTexture(texture);
        m_Textures.Clear();
    }
}
