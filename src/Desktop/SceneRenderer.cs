using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws one frame of the world as the main camera sees it: the sky, the sun's shadow map, shapes,
/// effects, the debug lines when asked, then labels and the interface on top. Reads the world,
/// never changes it.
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
    readonly ShadowMap m_ShadowMap;
    readonly bool m_SmoothEdges;
    bool m_ShadowsThisFrame;

    /// <param name="smoothEdges">Antialiasing: edges of the 3D view smoothed on the finished picture.</param>
    public SceneRenderer(string fontPath, bool shadows, bool smoothEdges)
    {
        m_SmoothEdges = smoothEdges;
        try
        {
            m_Meshes = new MeshCache();
            m_Shader = new LitShader();
            if (shadows)
                m_ShadowMap = TryShadowMap();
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
        public readonly int drawCalls, shapes, effectQuads, debugLines, triangles, culled, shadowCasters;

        public Counts(int drawCalls, int shapes, int effectQuads, int debugLines, int triangles, int culled, int shadowCasters)
        {
            this.shadowCasters = shadowCasters;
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

    static ShadowMap TryShadowMap()
    {
        try
        {
            return new ShadowMap();
        }
        catch (InvalidOperationException e)
        {
            // Shadows are a nicety: the game plays on without them.
            Log.Warning($"[RENDER] {e.Message} Drawing without shadows.");
            return null;
        }
    }

    /// <summary>Whether shapes cast the sun's shadows (off when the window was opened without them).</summary>
    public bool shadows => m_ShadowMap is not null;

    public void Draw(World world, bool debugView)
    {
        var rw = RenderWorld.Of(world);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var camera = rw.mainCamera;
        var processed = m_Post.Begin(camera, width, height, m_SmoothEdges);
        Raylib.ClearBackground(camera is null ? Raylib_cs.Color.Black : GlView.ToRaylib(HazeOf(camera.backgroundColor)));

        var quads = 0;
        var lines = 0;
        if (camera is not null)
        {
            var aspect = (float)width / Math.Max(1, height);
            DrawSky(camera, aspect, width, height);
            Begin3D(camera, aspect);
            if (m_ShadowsThisFrame)
            {
                m_Shader.SetShadows(true, GlView.ToRaylib(m_ShadowMap.worldToShadow), 1f / ShadowMap.k_Size, m_ShadowMap.texelWorld * 1.5f);
                Rlgl.ActiveTextureSlot(LitShader.k_ShadowUnit);
                Rlgl.EnableTexture(m_ShadowMap.texture);
                Rlgl.ActiveTextureSlot(0);
            }
            else
                m_Shader.SetShadows(false, Matrix4x4.Identity, 1f, 0f);
            m_Shapes.Draw(rw.light, camera);
            if (m_ShadowsThisFrame)
            {
                Rlgl.ActiveTextureSlot(LitShader.k_ShadowUnit);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            quads = m_Effects.Draw(EffectSimulation.Of(world), camera, m_Shapes.grid);
            if (debugView)
            {
                rw.debug.Collect();
                lines = DebugLineDrawer.Draw(rw.debug);
            }
            Raylib.EndMode3D();
        }
        if (processed)
            m_Post.End();
        last = new Counts(m_Shapes.drawCalls, m_Shapes.instances, quads, lines, m_Shapes.triangles, m_Shapes.culled,
            m_ShadowsThisFrame ? m_Shapes.shadowCasters : 0);
        Rlgl.DisableDepthTest();
        m_Labels.Draw(rw, width, height);
        m_Widgets.Draw(UISystem.Of(world), height);
    }

    /// <summary>
    /// A sky deepening from a pale haze at the horizon towards the top of the screen, round the
    /// camera's background colour. Below the horizon the haze is the cleared colour itself.
    /// </summary>
    static void DrawSky(Camera camera, float aspect, int width, int height)
    {
        var horizon = camera.backgroundColor;
        var haze = HazeOf(horizon);
        if (height <= 0)
            return;
        // PERF: the gradient covers only the band above the horizon (or, for a camera looking down
        // past it, the top third where the sky shows beyond the ground): a full-screen quad into a
        // multisampled frame costs a software driver more than all the sky is worth.
        var row = height / 3;
        var forward = camera.transform.forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() > 1e-6f)
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Normalize(level), 0f), GlView.View(camera) * GlView.Projection(camera, aspect));
            if (clip.W > 1e-6f)
                row = Math.Max(row, (int)FloatMath.Ceiling((1f - clip.Y / clip.W) * 0.5f * height));
        }
        var top = new Color(horizon.r * 0.62f, horizon.g * 0.74f, FloatMath.Min(1f, horizon.b * 1.02f), 1f);
        // Behind everything, and seen whichever way raylib winds it.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var t = GlView.ToRaylib(top);
        var b = GlView.ToRaylib(haze);
        var bottom = (float)Math.Min(row, height);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.Color4ub(b.R, b.G, b.B, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, bottom);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(width, bottom);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static Color HazeOf(Color horizon) => Color.Lerp(horizon, Color.white, 0.3f).WithAlpha(1f);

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

    /// <summary>
    /// Work that draws into textures of its own (icons, the shadow map), and gathering the shapes
    /// the frame will draw; runs before the frame's drawing begins.
    /// </summary>
    public void Prepare(World world)
    {
        var rw = RenderWorld.Of(world);
        m_Icons.Prepare(UISystem.Of(world), m_Widgets);
        m_ShadowsThisFrame = false;
        var camera = rw.mainCamera;
        if (camera is null)
            return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var aspect = (float)width / Math.Max(1, height);
        // The 3D view is drawn at the screen's size, into the picture's texture or the window; a
        // window whose pixels differ from its screen size (high DPI) keeps every triangle.
        var target = Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height ? (width, height) : (0, 0);
        m_Shapes.Collect(rw, camera, aspect, height, target);
        m_Shapes.shadowCasters = 0;
        var light = rw.light;
        if (m_ShadowMap is null || light is null || !light.isActiveAndEnabled || light.intensity <= 0f ||
            !m_ShadowMap.Fit(camera, aspect, light.transform.rotation, m_Shapes.casterMin, m_Shapes.casterMax))
            return;
        m_ShadowMap.Begin();
        m_Shapes.DrawShadowCasters(m_ShadowMap.worldToShadow, light.transform.forward);
        m_ShadowMap.End();
        m_ShadowsThisFrame = true;
    }

    public void Dispose()
    {
        m_Post.Dispose();
        m_Widgets?.Dispose();
        m_Icons?.Dispose();
        m_Effects?.Dispose();
        m_Shapes?.Dispose();
        m_Fonts?.Dispose();
        m_ShadowMap?.Dispose();
        m_Shader?.Dispose();
    }
}
