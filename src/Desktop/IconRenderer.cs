using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Gives sprites drawn from shapes (the towers' icons) their pictures: the first time the interface
/// shows one, its shapes are rendered, seen from the front and above and lit, into a texture of
/// its own that the widget drawer then draws like any other.
/// </summary>
sealed class IconRenderer : IDisposable
{
    const int k_IconPixels = 192;

    readonly ShapeDrawer m_Shapes;
    readonly Dictionary<ShapeIcon, Texture2D> m_Icons = new(ReferenceEqualityComparer.Instance);

    public IconRenderer(ShapeDrawer shapes) => m_Shapes = shapes;

    /// <summary>Renders the icons of this frame's images not seen before; must run outside any drawing to the screen.</summary>
    public void Prepare(UISystem ui, WidgetDrawer widgets)
    {
        foreach (ref readonly var item in ui.drawItems)
        {
            if (item.widget is not UIImage { sprite: { shapeIcon: { } icon } sprite })
                continue;
            if (!m_Icons.TryGetValue(icon, out var texture))
            {
                texture = Render(icon);
                m_Icons[icon] = texture;
            }
            widgets.Supply(sprite, texture);
        }
    }

    Texture2D Render(ShapeIcon icon)
    {
        var target = Raylib.LoadRenderTexture(k_IconPixels, k_IconPixels);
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
        m_Shapes.DrawShapes(icon.shapes, eye, new Vector3(-0.4f, -1f, 0.6f));
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Render textures are stored upside down; the widget drawer wants rows from the top.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in m_Icons.Values)
            Raylib.UnloadTexture(t);
        m_Icons.Clear();
    }
}
