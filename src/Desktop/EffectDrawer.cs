using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws particles as soft round dots facing the camera, all of them written out as quads into
/// one stream kept between frames and drawn with a call per 16,384 dots, and trails as
/// camera-facing ribbons through rlgl's vertex batch; blended and without writing depth so they
/// never hide each other by draw order.
/// </summary>
sealed unsafe class EffectDrawer : IDisposable
{
    const int k_DotSize = 64;

    // Each corner of a dot in world space, with its place on the dot's picture and the dot's colour.
    const string k_Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string k_Fragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    [StructLayout(LayoutKind.Sequential)]
    struct Corner
    {
        public Vector3 position;
        // The corner's place on the dot's picture, 0 or 1 each way.
        public ushort u, v;
        public Raylib_cs.Color color;
    }

    // PERF: a software driver runs its vertex pipeline once per instance of an instanced draw, and
    // a dot is only four corners; written out they go through it in one piece.
    static readonly ushort[] s_QuadIndices = { 0, 1, 2, 0, 2, 3 };

    Texture2D m_Dot;
    Shader m_Shader;
    int m_Mvp;
    readonly TriangleStream<Corner> m_Corners = new();
    readonly Action<int> m_PointCorners = PointCorners;

    public EffectDrawer()
    {
        m_Dot = MakeDot();
        m_Shader = Raylib.LoadShaderFromMemory(k_Vertex, k_Fragment);
        if (!Raylib.IsShaderValid(m_Shader) || m_Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Dispose();
            throw new InvalidOperationException("The particle shader did not compile (see the log for the driver's message).");
        }
        m_Mvp = Raylib.GetShaderLocation(m_Shader, "mvp");
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim.</summary>
    static Texture2D MakeDot()
    {
        var image = Raylib.GenImageColor(k_DotSize, k_DotSize, new Raylib_cs.Color(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        for (var y = 0; y < k_DotSize; y++)
        {
            for (var x = 0; x < k_DotSize; x++)
            {
                var dx = (x + 0.5f) / k_DotSize * 2f - 1f;
                var dy = (y + 0.5f) / k_DotSize * 2f - 1f;
                var fall = MathUtil.Clamp01(1f - (dx * dx + dy * dy));
                pixels[(y * k_DotSize + x) * 4 + 3] = (byte)FloatMath.Round(fall * fall * 255f);
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        if (m_Dot.Id != 0)
            Raylib.UnloadTexture(m_Dot);
        m_Dot = default;
        if (m_Shader.Id != 0 && m_Shader.Id != Rlgl.GetShaderIdDefault())
            Raylib.UnloadShader(m_Shader);
        m_Shader = default;
        m_Corners.Dispose();
    }

    /// <param name="grid">The pixels of the target, to leave out the dots that cover none of their centres.</param>
    public int Draw(EffectSimulation effects, Camera camera, in PixelGrid grid)
    {
        if (effects.particleSystems.count == 0 && effects.trails.count == 0)
            return 0;
        var ct = camera.transform;
        var right = ct.right;
        var up = ct.up;
        var eye = ct.position;
        var quads = 0;

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DrawRenderBatchActive();
        m_Corners.Clear();
        foreach (var ps in effects.particleSystems.items)
            quads += CollectParticles(ps, right, up, grid);
        DrawDots();
        // Trails use rlgl's plain white texture.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var t in effects.trails.items)
            quads += DrawTrail(t, eye);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return quads;
    }

    int CollectParticles(ParticleSystem ps, Vector3 right, Vector3 up, in PixelGrid grid)
    {
        var list = ps.particles;
        if (list.Length == 0)
            return 0;
        var local = !ps.worldSpace;
        var l2w = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        var placing = grid.on;
        foreach (ref readonly var p in list)
        {
            var half = ps.SizeOf(p) * 0.5f;
            var c = GlView.ToRaylib(ps.ColorOf(p));
            if (c.A == 0 || half <= 0f)
                continue;
            var centre = local ? Vector3.Transform(p.position, l2w) : p.position;
            var r = right * half;
            var u = up * half;
            Vector3 a = centre - r - u, b = centre + r - u, d = centre + r + u, e = centre - r + u;
            // PERF: a dot off screen or between pixel centres fills nothing, and the driver would set up both its triangles.
            if (placing)
            {
                Vector3 pa = grid.Place(a), pb = grid.Place(b), pd = grid.Place(d), pe = grid.Place(e);
                if (!grid.MayCover(pa, pb, pd) && !grid.MayCover(pa, pd, pe))
                    continue;
            }
            var first = m_Corners.Reserve(4, 6, 0, out var corners, out var indices);
            corners[0] = new Corner { position = a, u = 0, v = 1, color = c };
            corners[1] = new Corner { position = b, u = 1, v = 1, color = c };
            corners[2] = new Corner { position = d, u = 1, v = 0, color = c };
            corners[3] = new Corner { position = e, u = 0, v = 0, color = c };
            for (var i = 0; i < 6; i++)
                indices[i] = (ushort)(s_QuadIndices[i] + first);
            m_Corners.Commit(4, 6);
        }
        return list.Length;
    }

    /// <summary>Draws the collected dots, in the order they were collected.</summary>
    void DrawDots()
    {
        m_Corners.Upload();
        if (m_Corners.runs.Count == 0)
            return;
        Rlgl.EnableShader(m_Shader.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()),
            Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(m_Mvp, mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m_Dot.Id);
        m_Corners.Bind();
        foreach (var run in m_Corners.runs)
            m_Corners.Draw(run, m_PointCorners);
        TriangleStream<Corner>.Unbind();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void PointCorners(int offset)
    {
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, sizeof(Corner), offset);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, k_UnsignedShort, false, sizeof(Corner), offset + sizeof(Vector3));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, k_UnsignedByte, true, sizeof(Corner), offset + sizeof(Vector3) + 2 * sizeof(ushort));
        Rlgl.EnableVertexAttribute(3);
    }

    const int k_UnsignedShort = 0x1403;
    const int k_UnsignedByte = 0x1401;

    static int DrawTrail(TrailRenderer t, Vector3 eye)
    {
        var n = t.pointCount;
        if (n == 0)
            return 0;
        // From the object back to the oldest point; the live position leads while emitting.
        var head = t.transform.position;
        var hasHead = t.emitting && Vector3.DistanceSquared(head, t.GetPoint(n - 1)) > 1e-8f;
        var total = n + (hasHead ? 1 : 0);
        if (total < 2)
            return 0;

        var prevPos = hasHead ? head : t.GetPoint(n - 1);
        var prevAge = 0f;
        var prevSide = Side(prevPos, hasHead ? t.GetPoint(n - 1) : t.GetPoint(n - 2), eye);
        var segments = 0;
        for (var k = hasHead ? n - 1 : n - 2; k >= 0; k--)
        {
            var pos = t.GetPoint(k);
            var age = t.GetNormalizedAge(k);
            var side = Side(prevPos, pos, eye);
            Segment(t, prevPos, prevSide, prevAge, pos, side, age);
            prevPos = pos;
            prevSide = side;
            prevAge = age;
            segments++;
        }
        return segments;
    }

    static Vector3 Side(Vector3 from, Vector3 to, Vector3 eye)
    {
        var s = Vector3.Cross(to - from, eye - from);
        var len = s.Length();
        return len > 1e-6f ? s / len : Axes.up;
    }

    static void Segment(TrailRenderer t, Vector3 a, Vector3 sideA, float ageA, Vector3 b, Vector3 sideB, float ageB)
    {
        var wa = sideA * (t.WidthAt(ageA) * 0.5f);
        var wb = sideB * (t.WidthAt(ageB) * 0.5f);
        var ca = GlView.ToRaylib(t.ColorAt(ageA));
        var cb = GlView.ToRaylib(t.ColorAt(ageB));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Vertex(a - wa);
        Vertex(a + wa);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Vertex(b + wb);
        Vertex(b - wb);
        Rlgl.End();
    }

    static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
