using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws one frame of the world as the main camera sees it: background, shapes, effects, the
/// debug lines when asked, then labels and the interface on top. Reads the world, never changes it.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    readonly MeshCache m_Meshes;
    readonly LitShader m_Shader;
    readonly PostProcessStage m_Post = new();
    readonly ShapeDrawer m_Shapes;
    readonly FontCache m_Fonts;
    readonly LabelDrawer m_Labels;
    readonly EffectDrawer m_Effects;
    readonly IconRenderer m_Icons;
    readonly WidgetDrawer m_Widgets;

    public SceneRenderer(string fontPath)
    {
        try
        {
            m_Meshes = new MeshCache();
            m_Shader = new LitShader();
            m_Shapes = new ShapeDrawer(m_Meshes, m_Shader);
            m_Fonts = new FontCache(fontPath);
            m_Labels = new LabelDrawer(m_Fonts);
            m_Effects = new EffectDrawer();
            m_Icons = new IconRenderer(m_Shapes);
            m_Widgets = new WidgetDrawer(m_Fonts);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>What the last frame drew, for the debug overlay.</summary>
    public readonly struct Counts
    {
        public readonly int drawCalls, shapes, effectQuads, debugLines, triangles, culled;

        public Counts(int drawCalls, int shapes, int effectQuads, int debugLines, int triangles, int culled)
        {
            this.drawCalls = drawCalls;
            this.shapes = shapes;
            this.effectQuads = effectQuads;
            this.debugLines = debugLines;
            this.triangles = triangles;
            this.culled = culled;
        }
    }

    public Counts last { get; private set; }

    public LabelDrawer labels => m_Labels;

    public WidgetDrawer widgets => m_Widgets;

    public FontCache fonts => m_Fonts;

    public void Draw(World world, bool debugView)
    {
        var rw = RenderWorld.Of(world);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var camera = rw.mainCamera;
        var processed = m_Post.Begin(camera, width, height);
        Raylib.ClearBackground(camera is null ? Raylib_cs.Color.Black : GlView.ToRaylib(camera.backgroundColor.WithAlpha(1f)));

        var quads = 0;
        var lines = 0;
        if (camera is not null)
        {
            Begin3D(camera, (float)width / Math.Max(1, height));
            m_Shapes.Draw(rw, camera, (float)width / Math.Max(1, height), height);
            quads = m_Effects.Draw(EffectSimulation.Of(world), camera);
            if (debugView)
            {
                rw.debug.Collect();
                lines = DebugLineDrawer.Draw(rw.debug);
            }
            Raylib.EndMode3D();
        }
        if (processed)
            m_Post.End();
        last = new Counts(m_Shapes.drawCalls, m_Shapes.instances, quads, lines, m_Shapes.triangles, m_Shapes.culled);
        Rlgl.DisableDepthTest();
        m_Labels.Draw(rw, width, height);
        m_Widgets.Draw(UISystem.Of(world), height);
    }

    /// <summary>Like raylib's own 3D mode, but with the camera's planes and the mirrored view.</summary>
    static void Begin3D(Camera camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(GlView.ToRaylib(GlView.Projection(camera, aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlView.ToRaylib(GlView.View(camera)));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Work that draws into textures of its own; runs before the frame's drawing begins.</summary>
    public void Prepare(World world) => m_Icons.Prepare(UISystem.Of(world), m_Widgets);

    public void Dispose()
    {
        m_Post.Dispose();
        m_Widgets?.Dispose();
        m_Icons?.Dispose();
        m_Effects?.Dispose();
        m_Shapes?.Dispose();
        m_Fonts?.Dispose();
        m_Shader?.Dispose();
        m_Meshes?.Dispose();
    }
}
