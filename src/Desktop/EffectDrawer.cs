using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws particles as soft round dots facing the camera, all of them in one instanced draw from a
/// buffer kept between frames, and trails as camera-facing ribbons through rlgl's vertex batch;
/// blended and without writing depth so they never hide each other by draw order.
/// </summary>
sealed unsafe class EffectDrawer : IDisposable
{
    const int k_DotSize = 64;

    // A corner of the unit square (−1..1) per vertex; each instance is a dot's centre, half size and colour.
    const string k_Vertex = """
        #version 330
        layout(location = 0) in vec2 corner;
        layout(location = 1) in vec4 instanceSpot;
        layout(location = 2) in vec4 instanceColor;
        uniform mat4 mvp;
        uniform vec3 right;
        uniform vec3 up;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 p = instanceSpot.xyz + (corner.x * right + corner.y * up) * instanceSpot.w;
            fragTexCoord = vec2(corner.x * 0.5 + 0.5, 0.5 - corner.y * 0.5);
            fragColor = instanceColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    const string k_Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    [StructLayout(LayoutKind.Sequential)]
    struct Spot
    {
        public Vector3 position;
        public float half;
        public Raylib_cs.Color color;
    }

    Texture2D m_Dot;
    Shader m_Shader;
    int m_Mvp, m_Right, m_Up;
    uint m_Vao, m_Corners, m_Indices, m_Instances;
    int m_InstanceCapacity;
    Spot[] m_Spots = new Spot[256];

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
        m_Right = Raylib.GetShaderLocation(m_Shader, "right");
        m_Up = Raylib.GetShaderLocation(m_Shader, "up");
        m_Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_Vao);
        var corners = stackalloc float[] { -1f, -1f, 1f, -1f, 1f, 1f, -1f, 1f };
        m_Corners = Rlgl.LoadVertexBuffer(corners, 8 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        var indices = stackalloc ushort[] { 0, 1, 2, 0, 2, 3 };
        m_Indices = Rlgl.LoadVertexBufferElement(indices, 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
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
        foreach (var buffer in new[] { m_Corners, m_Indices, m_Instances })
        {
            if (buffer != 0)
                Rlgl.UnloadVertexBuffer(buffer);
        }
        if (m_Vao != 0)
            Rlgl.UnloadVertexArray(m_Vao);
        m_Vao = m_Corners = m_Indices = m_Instances = 0;
    }

    public int Draw(EffectSimulation effects, Camera camera)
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
        var spots = 0;
        foreach (var ps in effects.particleSystems.items)
            quads += CollectParticles(ps, right, up, ref spots);
        DrawSpots(spots, right, up);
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

    int CollectParticles(ParticleSystem ps, Vector3 right, Vector3 up, ref int spots)
    {
        var list = ps.particles;
        if (list.Length == 0)
            return 0;
        var local = !ps.worldSpace;
        var l2w = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in list)
        {
            var half = ps.SizeOf(p) * 0.5f;
            var c = GlView.ToRaylib(ps.ColorOf(p));
            if (c.A == 0 || half <= 0f)
                continue;
            if (spots == m_Spots.Length)
                Array.Resize(ref m_Spots, spots * 2);
            m_Spots[spots++] = new Spot { position = local ? Vector3.Transform(p.position, l2w) : p.position, half = half, color = c };
        }
        return list.Length;
    }

    /// <summary>One instanced draw of the collected dots, in the order they were collected.</summary>
    void DrawSpots(int count, Vector3 right, Vector3 up)
    {
        if (count == 0)
            return;
        Rlgl.EnableVertexArray(m_Vao);
        fixed (Spot* data = m_Spots)
        {
            if (m_Instances == 0 || count > m_InstanceCapacity)
            {
                if (m_Instances != 0)
                    Rlgl.UnloadVertexBuffer(m_Instances);
                m_InstanceCapacity = m_Spots.Length;
                m_Instances = Rlgl.LoadVertexBuffer(null, m_InstanceCapacity * sizeof(Spot), true);
                Rlgl.SetVertexAttribute(1, 4, Rlgl.FLOAT, false, sizeof(Spot), 0);
                Rlgl.EnableVertexAttribute(1);
                Rlgl.SetVertexAttributeDivisor(1, 1);
                Rlgl.SetVertexAttribute(2, 4, k_UnsignedByte, true, sizeof(Spot), sizeof(Vector3) + sizeof(float));
                Rlgl.EnableVertexAttribute(2);
                Rlgl.SetVertexAttributeDivisor(2, 1);
            }
            Rlgl.UpdateVertexBuffer(m_Instances, data, count * sizeof(Spot), 0);
        }
        Rlgl.EnableShader(m_Shader.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()),
            Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(m_Mvp, mvp);
        Rlgl.SetUniform(m_Right, &right, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(m_Up, &up, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m_Dot.Id);
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, count);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
    }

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
