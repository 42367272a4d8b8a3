using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws particles as soft round dots facing the camera and trails as camera-facing ribbons,
/// through rlgl's vertex batch (a handful of draw calls however many particles), blended and
/// without writing depth so they never hide each other by draw order.
/// </summary>
sealed unsafe class EffectDrawer : IDisposable
{
    const int k_DotSize = 64;

    Texture2D m_Dot;

    public EffectDrawer() => m_Dot = MakeDot();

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
        Rlgl.SetTexture(m_Dot.Id);
        foreach (var ps in effects.particleSystems.items)
            quads += DrawParticles(ps, right, up);
        // rlgl keeps the last texture until told another; trails use the plain white one.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var t in effects.trails.items)
            quads += DrawTrail(t, eye);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return quads;
    }

    static int DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var list = ps.particles;
        if (list.Length == 0)
            return 0;
        var local = !ps.worldSpace;
        var l2w = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        foreach (ref readonly var p in list)
        {
            var pos = local ? Vector3.Transform(p.position, l2w) : p.position;
            var half = ps.SizeOf(p) * 0.5f;
            var r = right * half;
            var u = up * half;
            var c = GlView.ToRaylib(ps.ColorOf(p));
            if (c.A == 0 || half <= 0f)
                continue;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 1f);
            Vertex(pos - r - u);
            Rlgl.TexCoord2f(1f, 1f);
            Vertex(pos + r - u);
            Rlgl.TexCoord2f(1f, 0f);
            Vertex(pos + r + u);
            Rlgl.TexCoord2f(0f, 0f);
            Vertex(pos - r + u);
            Rlgl.End();
        }
        return list.Length;
    }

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
