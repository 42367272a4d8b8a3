using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws the interface's boxes over the 3D view, lowest order first, and the icons inside them.
/// An icon is rendered once, when first seen, into a texture of its own (its shapes seen from the
/// front and above, lit), and drawn from that texture afterwards.
/// </summary>
sealed class ScreenBoxDrawer : IDisposable
{
    const int k_IconPixels = 192;

    readonly ShapeDrawer m_Shapes;
    readonly Dictionary<ShapeIcon, RenderTexture2D> m_Icons = new(ReferenceEqualityComparer.Instance);
    readonly List<ScreenBox> m_Sorted = new();
    readonly Comparison<ScreenBox> m_ByOrder = static (a, b) => a.order.CompareTo(b.order);

    public ScreenBoxDrawer(ShapeDrawer shapes) => m_Shapes = shapes;

    /// <summary>Renders icons not seen before; must run outside any drawing to the screen.</summary>
    public void Prepare(RenderWorld rw)
    {
        foreach (var box in rw.boxes.items)
        {
            if (box.icon is { } icon && !m_Icons.ContainsKey(icon))
                m_Icons[icon] = Render(icon);
        }
    }

    public void Draw(RenderWorld rw, int screenHeight)
    {
        m_Sorted.Clear();
        foreach (var box in rw.boxes.items)
            m_Sorted.Add(box);
        m_Sorted.Sort(m_ByOrder);
        foreach (var box in m_Sorted)
        {
            if (box.size.X <= 0f || box.size.Y <= 0f || box.color.a <= 0f)
                continue;
            var top = screenHeight - box.position.Y - box.size.Y;
            var rect = new Rectangle(box.position.X, top, box.size.X, box.size.Y);
            if (box.icon is { } icon && m_Icons.TryGetValue(icon, out var texture))
            {
                // Render textures are stored upside down.
                var source = new Rectangle(0f, 0f, texture.Texture.Width, -texture.Texture.Height);
                Raylib.DrawTexturePro(texture.Texture, source, rect, Vector2.Zero, 0f, GlView.ToRaylib(box.color));
            }
            else if (box.icon is null)
            {
                Raylib.DrawRectangleRec(rect, GlView.ToRaylib(box.color));
            }
        }
    }

    RenderTexture2D Render(ShapeIcon icon)
    {
        var target = Raylib.LoadRenderTexture(k_IconPixels, k_IconPixels);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        const float fov = 30f;
        var direction = Vector3.Normalize(new Vector3(0.45f, 0.55f, -1f));
        var distance = icon.radius / FloatMath.Sin(fov * 0.5f * MathUtil.Deg2Rad) * 1.02f;
        var eye = icon.centre + direction * distance;
        var rotation = MathUtil.LookRotation(-direction);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(GlView.ToRaylib(GlView.Perspective(fov, 1f, 0.05f, distance * 4f)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlView.ToRaylib(GlView.View(eye, rotation)));
        Rlgl.EnableDepthTest();
        m_Shapes.DrawShapes(icon.shapes, new Vector3(-0.4f, -1f, 0.6f));
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return target;
    }

    public void Dispose()
    {
        foreach (var t in m_Icons.Values)
            Raylib.UnloadRenderTexture(t);
        m_Icons.Clear();
    }
}
