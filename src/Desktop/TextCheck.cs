/*
 * Compares two answers to where a text's ink lies: the engine's layout numbers and the pixels
 * WidgetDrawer leaves in an off-screen texture. Run opens a hidden window for its graphics context
 * and passes the cases one at a time to Check, which builds a fresh world, lays out a label, draws
 * it and has Ink find the bounding box. Run turns the number of failures into the exit code. The
 * drawer, fonts and texture are shared by the cases, and they have to be released before the
 * window closes.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// `--measure-text`: lays a few texts out in the engine (as a run without a window does), draws
/// them through the window's own interface drawing, reads the pixels back and checks that the ink
/// lands inside the box the engine measured, within a pixel or two of antialiasing. Exit code 0
/// when every text agrees.
/// </summary>
static class TextCheck
{
    const int k_Width = 1024;
    const int k_Height = 256;
    const float k_Tolerance = 2f;

    static readonly (string text, float size, float scale)[] s_Cases =
    {
        ("Bastionfall", 18f, 1f),
        ("Money 250   Wave 1 / 10", 24f, 1f),
        ("Frost Tower: 12.50 DPS", 32f, 1f),
        ("AVATAR Wij", 40f, 1f),
        ("Ağ şəhər İstanbul", 20f, 1f),
        ("Sell 75", 24f, 1.5f),
        ("Upgrade to level 3", 18f, 1.5f),
    };

    public static int Run()
    {
        // Exit code 3 means no window could be had, which keeps that case apart from 1, a text
        // that disagrees.
        if (!DisplayProbe.DisplayReachable())
        {
            Console.Error.WriteLine("Bastionfall: --measure-text needs a display (run it under xvfb-run).");
            return 3;
        }
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 200, "Bastionfall text check");
        if (!Raylib.IsWindowReady())
            return 3;
        var failures = 0;
        try
        {
            // Both are declared inside the try so that they are disposed, drawer first, before the
            // finally block closes the window whose graphics context their textures need.
            using var fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"));
            using var drawer = new WidgetDrawer(fonts);
            var target = Raylib.LoadRenderTexture(k_Width, k_Height);
            foreach (var (text, size, scale) in s_Cases)
            {
                if (!Check(drawer, target, text, size, scale))
                    failures++;
            }
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Console.WriteLine(failures == 0 ? "text check: every text is drawn where the engine measured it" : $"text check: {failures} text(s) disagree");
        return failures == 0 ? 0 : 1;
    }

    static bool Check(WidgetDrawer drawer, RenderTexture2D target, string text, float size, float scale)
    {
        using var world = new World();
        world.scenes.NewEmptyScene("Text check");
        world.input.screenWidth = k_Width;
        world.input.screenHeight = k_Height;
        var ui = UISystem.Of(world);
        ui.scale = scale;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIRect>();
        var label = new SceneObject("Text", canvas.transform).AddComponent<UIText>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleLeft;
        // The fractional offsets exercise the corner rounding, and dividing by the scale keeps the
        // box near the same pixel size: at 1.5 the width is 1024 / 1.5 - 40, about 642.7 units or
        // 964 pixels.
        label.rect.Place(new Vector2(0f, 0f), new Vector2(20.3f, 30.6f), new Vector2(k_Width / scale - 40f, 150f / scale));
        ui.Layout();

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        drawer.Draw(ui, k_Height);
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        var (found, left, top, right, bottom) = Ink(image);
        Raylib.UnloadImage(image);

        var l = label.layout;
        var r = label.rect.screenRect;
        // Repeats the corner rounding of WidgetDrawer.DrawText, so the two must change together;
        // screenRect has y running up, hence the flip through yMax to reach the top edge.
        var boxLeft = FloatMath.Round(r.x);
        var boxTop = FloatMath.Round(k_Height - r.yMax);
        var expected = (boxLeft + l.inkLeft, boxTop + l.inkTop, boxLeft + l.inkRight, boxTop + l.inkBottom);
        var ok = found && FloatMath.Abs(left - expected.Item1) <= k_Tolerance && FloatMath.Abs(right - expected.Item3) <= k_Tolerance &&
                 FloatMath.Abs(top - expected.Item2) <= k_Tolerance && FloatMath.Abs(bottom - expected.Item4) <= k_Tolerance;
        Console.WriteLine($"text check: {(ok ? "ok" : "DIFFERS")} \"{text}\" at {size}×{scale}: engine ink " +
                          $"{expected.Item1:0.#}..{expected.Item3:0.#} × {expected.Item2:0.#}..{expected.Item4:0.#}, drawn " +
                          $"{left}..{right} × {top}..{bottom} (advance width {l.width:0.#} px)");
        return ok;
    }

    /// <summary>The box of lit pixels, in the frame's coordinates (y down); a render texture is stored bottom row first.</summary>
    static unsafe (bool found, float left, float top, float right, float bottom) Ink(Image image)
    {
        var pixels = (byte*)image.Data;
        var w = image.Width;
        var h = image.Height;
        // Start values that the first lit pixel replaces wherever it lies; x1 still at -1 after
        // the loops means no ink was found.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var row = 0; row < h; row++)
        {
            for (var x = 0; x < w; x++)
            {
                // A pixel takes four bytes and only the first is tested; values under 96 count as
                // background, which leaves out faint antialiased edges.
                if (pixels[(row * w + x) * 4] < 96)
                    continue;
                // With 256 rows, stored row 0 becomes y 255.
                var y = h - 1 - row;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        }
        // Pixel edges: a lit column x covers x..x+1.
        return (x1 >= 0, x0, y0, x1 + 1, y1 + 1);
    }
}
