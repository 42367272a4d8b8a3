/*
 * Each helper creates a scene object under the given parent, adds its UI components with the
 * shared colours below, and returns the component or object for the caller to place or wire up.
 * Image and Text are the base pieces: Button, Slider, Field and Stars build on them, then add the
 * interactive component to the image's own object. Canvas makes the root a screen hangs from, and
 * Column and Row make layout containers to use as parents for further pieces. No list of the
 * pieces is kept here; the only state is the two star sprites, drawn in code on first use and then
 * shared.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Templates.Screens;

/// <summary>The pieces the menus and the level's screens are made of, in one look.</summary>
public static class ScreenParts
{
    /// <summary>
    /// The fourth number is alpha, so the backdrop, panel and lock colours let some of what lies
    /// behind them show through.
    /// </summary>
    public static readonly Color s_Backdrop = new(0.05f, 0.07f, 0.1f, 0.78f);
    public static readonly Color s_Panel = new(0.1f, 0.12f, 0.16f, 0.94f);
    public static readonly Color s_Button = new(0.2f, 0.29f, 0.42f, 1f);
    public static readonly Color s_Accent = new(0.95f, 0.75f, 0.3f);
    public static readonly Color s_Text = new(0.95f, 0.95f, 0.92f);
    public static readonly Color s_Dim = new(0.72f, 0.75f, 0.8f);
    public static readonly Color s_Lock = new(0.02f, 0.02f, 0.03f, 0.82f);

    /// <summary>
    /// Filled by the first read of starOn or starOff and reused after that, so the star images
    /// share one sprite per state; changing a sprite's pixels would change it wherever it is shown.
    /// </summary>
    static Sprite s_StarOn, s_StarOff;

    /// <summary>A gold star, and the grey one an unearned star keeps.</summary>
    public static Sprite starOn => s_StarOn ??= Star("Star earned", 255, 200, 60);

    public static Sprite starOff => s_StarOff ??= Star("Star", 70, 74, 84);

    /// <summary>A screen canvas filling the screen.</summary>
    public static SceneObject Canvas(string name, Transform parent, int sortOrder)
    {
        // A null parent gives a top-level object rather than a child.
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.AddComponent<UICanvas>().sortOrder = sortOrder;
        obj.AddComponent<UIRect>().Stretch();
        return obj;
    }

    public static UIImage Image(string name, Transform parent, Color colour, float corner = 0f)
    {
        var image = new SceneObject(name, parent).AddComponent<UIImage>();
        image.color = colour;
        image.cornerRadius = corner;
        return image;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// s_Text is not; null stands for s_Text.
    /// </summary>
    public static UIText Text(string name, Transform parent, string text, float size, TextAnchor alignment, Color? colour = null)
    {
        var t = new SceneObject(name, parent).AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = colour ?? s_Text;
        return t;
    }

    /// <summary>A button with a caption filling it; <paramref name="onClick"/> runs on each press.</summary>
    public static UIButton Button(string name, Transform parent, string caption, Vector2 size, Action onClick = null, float fontSize = 22f)
    {
        var image = Image(name, parent, Color.white, 8f);
        image.rect.sizeDelta = size;
        var button = image.sceneObject.AddComponent<UIButton>();
        button.normalColor = s_Button;
        button.hoverColor = new Color(0.3f, 0.42f, 0.6f, 1f);
        button.pressedColor = new Color(0.14f, 0.2f, 0.3f, 1f);
        button.selectedColor = new Color(0.36f, 0.46f, 0.62f, 1f);
        button.disabledColor = new Color(0.2f, 0.22f, 0.25f, 0.6f);
        // Hooked up whether or not onClick is given, so a button whose caller subscribes to
        // clicked later still gets its sound.
        GameAudio.AttachToClick(button.onClick, button.sceneObject);
        if (onClick is not null)
            button.clicked += onClick;
        // A null or empty caption adds no text child, leaving a bare button.
        if (!string.IsNullOrEmpty(caption))
            Text("Caption", image.transform, caption, fontSize, TextAnchor.MiddleCenter).rect.Stretch(6f, 0f, 6f, 0f);
        return button;
    }

    /// <summary>A column of children at the given place, spaced evenly.</summary>
    public static UIColumnLayout Column(string name, Transform parent, Vector2 anchor, Vector2 position, float width, float spacing = 12f)
    {
        var obj = new SceneObject(name, parent);
        // The height of 10 is only a starting value, as fitContent is switched on below; the width
        // is the caller's.
        obj.AddComponent<UIRect>().Place(anchor, position, new Vector2(width, 10f));
        var column = obj.AddComponent<UIColumnLayout>();
        column.spacing = spacing;
        column.fitContent = true;
        column.expandChildren = true;
        return column;
    }

    public static UIRowLayout Row(string name, Transform parent, Vector2 anchor, Vector2 position, float height, float spacing = 12f)
    {
        var obj = new SceneObject(name, parent);
        // Here the height is the caller's and the width of 10 is the starting value. Unlike
        // Column, expandChildren is left at its default.
        obj.AddComponent<UIRect>().Place(anchor, position, new Vector2(10f, height));
        var row = obj.AddComponent<UIRowLayout>();
        row.spacing = spacing;
        row.fitContent = true;
        return row;
    }

    /// <summary>A slider of 0 to 1 with a caption on its left.</summary>
    public static UISlider Slider(string name, Transform parent, string caption, float top)
    {
        var label = Text(name + " label", parent, caption, 22f, TextAnchor.MiddleLeft);
        label.rect.Place(new Vector2(0f, 1f), new Vector2(40f, top), new Vector2(200f, 36f));
        var track = Image(name, parent, new Color(0.2f, 0.22f, 0.28f), 9f);
        // The track is 18 high against the label's 36, so it starts 9 lower to share its middle
        // line: with top at -40 the label runs from -40 to -76 and the track from -49 to -67. The
        // label ends at x 240, which leaves a gap of 10.
        track.rect.Place(new Vector2(0f, 1f), new Vector2(250f, top - 9f), new Vector2(420f, 18f));
        var fill = Image("Fill", track.transform, s_Accent, 9f);
        fill.rect.Stretch();
        // The fill lies over the track, which carries the slider, so it must not take the pointer
        // itself.
        fill.pointerTarget = false;
        var slider = track.sceneObject.AddComponent<UISlider>();
        slider.fillImage = fill;
        slider.targetImage = null;
        // Starts full; a caller with a stored setting has to assign it afterwards.
        slider.value = 1f;
        return slider;
    }

    /// <summary>A text field with a caption on its left.</summary>
    public static UITextField Field(string name, Transform parent, string caption, float top, bool hidden)
    {
        var label = Text(name + " label", parent, caption, 20f, TextAnchor.MiddleLeft);
        label.rect.Place(new Vector2(0f, 1f), new Vector2(30f, top), new Vector2(170f, 36f));
        var box = Image(name, parent, new Color(0.16f, 0.18f, 0.22f), 4f);
        box.rect.Place(new Vector2(0f, 1f), new Vector2(200f, top), new Vector2(320f, 36f));
        var field = box.sceneObject.AddComponent<UITextField>();
        field.targetImage = null;
        // The field shows its content through this child text, so it starts empty and is inset
        // from the box's sides.
        field.display = Text("Text", box.transform, "", 18f, TextAnchor.MiddleLeft);
        field.display.rect.Stretch(8f, 0f, 8f, 0f);
        field.hideText = hidden;
        field.characterLimit = 24;
        return field;
    }

    /// <summary>A row of three grey stars, left to right.</summary>
    public static UIImage[] Stars(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var stars = new UIImage[3];
        for (var i = 0; i < 3; i++)
        {
            var s = Image("Star " + (i + 1), parent, Color.white);
            // All three start unearned; the caller swaps in starOn on the returned images, index 0
            // being the leftmost.
            s.sprite = starOff;
            s.preserveAspect = true;
            s.pointerTarget = false;
            // The given position is the middle star's, and neighbours sit one size plus a gap of 6
            // away: a size of 40 gives x offsets of -46, 0 and 46.
            s.rect.Place(anchor, position + new Vector2((i - 1) * (size + 6f), 0f), new Vector2(size, size));
            stars[i] = s;
        }
        return stars;
    }

    /// <summary>
    /// Draws a five-pointed star in one flat colour by testing each pixel's centre against the
    /// outline, so edges are hard, without smoothing.
    /// </summary>
    static Sprite Star(string name, byte r, byte g, byte b)
    {
        const int n = 64;
        // Four bytes a pixel, all zero at first, so pixels skipped below stay fully transparent.
        var pixels = new byte[n * n * 4];
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = FloatMath.PI / 2f + i * FloatMath.PI / 5f;
            var radius = i % 2 == 0 ? 30f : 12.5f;
            // Corners come every 36 degrees, tips at radius 30 alternating with notches at 12.5.
            // Subtracting the sine puts the first tip at the low-y end, (32, 3), and the lowest
            // tips near y 57, so the star stays inside the 64 by 64 image.
            points[i] = new Vector2(32f + radius * FloatMath.Cos(angle), 33f - radius * FloatMath.Sin(angle));
        }
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                if (!Inside(points, new Vector2(x + 0.5f, y + 0.5f)))
                    continue;
                var o = (y * n + x) * 4;
                pixels[o] = r;
                pixels[o + 1] = g;
                pixels[o + 2] = b;
                pixels[o + 3] = 255;
            }
        }
        return new Sprite { name = name, width = n, height = n, pixels = pixels };
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from p towards +X, and an odd count means
    /// inside. It copes with the star's notches, where a test for convex shapes would fail.
    /// </summary>
    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Comparing with > on both ends counts a corner shared by two edges consistently and
            // rejects level edges, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
