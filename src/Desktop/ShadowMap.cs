using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The sun's depth map: a square depth texture seen from the light, fitted each frame to the
/// ground the camera shows (so a zoomed-in view gets sharper shadows), in whole-unit sizes and on
/// whole texels so shadow edges do not crawl while the camera pans.
/// </summary>
sealed class ShadowMap : IDisposable
{
    /// <summary>Texels a side: enough for soft-edged shadows of towers and enemies at a cheap fill.</summary>
    public const int k_Size = 1024;

    // Receivers are looked for between the ground and the tops of towers.
    const float k_ReceiverTop = 4f;
    // How far along the view a shadow is still drawn; further ground is left unshadowed.
    const float k_MaxViewDistance = 140f;

    uint m_Framebuffer;
    uint m_Depth;
    readonly Vector3[] m_Points = new Vector3[16];

    public ShadowMap()
    {
        m_Framebuffer = Rlgl.LoadFramebuffer();
        m_Depth = Rlgl.LoadTextureDepth(k_Size, k_Size, false);
        Rlgl.FramebufferAttach(m_Framebuffer, m_Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (m_Framebuffer == 0 || m_Depth == 0 || !Rlgl.FramebufferComplete(m_Framebuffer))
        {
            Dispose();
            throw new InvalidOperationException("The driver cannot render the shadow map (see the log for its message).");
        }
    }

    public uint texture => m_Depth;

    /// <summary>World to the map's clip space (row vectors), valid after <see cref="Fit"/>.</summary>
    public Matrix4x4 worldToShadow { get; private set; } = Matrix4x4.Identity;

    /// <summary>One texel's width in world units.</summary>
    public float texelWorld { get; private set; } = 1f;

    /// <summary>
    /// Fits the map to what <paramref name="camera"/> sees of the ground, as far as casters between
    /// <paramref name="castersMin"/> and <paramref name="castersMax"/> can shadow it, for a sun turned
    /// by <paramref name="lightRotation"/>; false when there is nothing to shadow.
    /// </summary>
    public bool Fit(Camera camera, float aspect, Quaternion lightRotation, Vector3 castersMin, Vector3 castersMax)
    {
        if (!Fit(GlView.View(camera) * GlView.Projection(camera, aspect), lightRotation, castersMin, castersMax, m_Points,
                out var worldToMap, out var texel))
            return false;
        worldToShadow = worldToMap;
        texelWorld = texel;
        return true;
    }

    /// <summary>
    /// The map's view and projection for a camera's world-to-clip matrix (row vectors), or false;
    /// <paramref name="points"/> is scratch room for 16 points.
    /// </summary>
    internal static bool Fit(in Matrix4x4 cameraWorldToClip, Quaternion lightRotation, Vector3 castersMin, Vector3 castersMax,
        Vector3[] points, out Matrix4x4 worldToMap, out float texelWorld)
    {
        worldToMap = Matrix4x4.Identity;
        texelWorld = 1f;
        if (castersMin.X > castersMax.X)
            return false;
        Matrix4x4.Invert(cameraWorldToClip, out var clipToWorld);
        var lightView = GlView.View(Vector3.Zero, lightRotation);
        var count = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = (corner & 1) == 0 ? -1f : 1f;
            var y = (corner & 2) == 0 ? -1f : 1f;
            var near = Unproject(clipToWorld, x, y, -1f);
            var far = Unproject(clipToWorld, x, y, 1f);
            var along = far - near;
            var length = along.Length();
            if (length > k_MaxViewDistance)
                far = near + along * (k_MaxViewDistance / length);
            // The part of the corner's ray between the ground and the receivers' top.
            if (!Clip(near, far, out var a, out var b))
                continue;
            points[count++] = Vector3.Transform(a, lightView);
            points[count++] = Vector3.Transform(b, lightView);
        }
        if (count == 0)
            return false;
        var (min, max) = Bounds(points, count);
        // Ground further than any caster's shadow reaches needs no texels.
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? castersMin.X : castersMax.X, (corner & 2) == 0 ? castersMin.Y : castersMax.Y,
                (corner & 4) == 0 ? castersMin.Z : castersMax.Z);
            points[corner] = Vector3.Transform(p, lightView);
        }
        var (casterLow, casterHigh) = Bounds(points, 8);
        min = new Vector3(FloatMath.Max(min.X, casterLow.X), FloatMath.Max(min.Y, casterLow.Y), min.Z);
        max = new Vector3(FloatMath.Min(max.X, casterHigh.X), FloatMath.Min(max.Y, casterHigh.Y), FloatMath.Max(max.Z, casterHigh.Z));
        if (min.X >= max.X || min.Y >= max.Y)
            return false;
        var extent = FloatMath.Ceiling(FloatMath.Max(max.X - min.X, max.Y - min.Y) + 1f);
        var texel = extent / k_Size;
        var left = FloatMath.Floor((min.X + max.X - extent) * 0.5f / texel) * texel;
        var bottom = FloatMath.Floor((min.Y + max.Y - extent) * 0.5f / texel) * texel;
        // Eye space looks down −Z: distances in front of the light are −z.
        var nearDistance = -max.Z - 1f;
        var farDistance = -min.Z + 1f;
        worldToMap = lightView * GlView.Orthographic(left, left + extent, bottom, bottom + extent, nearDistance, farDistance);
        texelWorld = texel;
        return true;
    }

    static (Vector3 min, Vector3 max) Bounds(Vector3[] points, int count)
    {
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return (min, max);
    }

    static Vector3 Unproject(in Matrix4x4 clipToWorld, float x, float y, float z)
    {
        var p = Vector4.Transform(new Vector4(x, y, z, 1f), clipToWorld);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>The piece of segment a–b between the ground (y 0) and the receivers' top.</summary>
    static bool Clip(Vector3 a, Vector3 b, out Vector3 from, out Vector3 to)
    {
        var t0 = 0f;
        var t1 = 1f;
        var dy = b.Y - a.Y;
        if (FloatMath.Abs(dy) < 1e-6f)
        {
            if (a.Y < 0f || a.Y > k_ReceiverTop)
            {
                from = to = default;
                return false;
            }
        }
        else
        {
            var ta = (0f - a.Y) / dy;
            var tb = (k_ReceiverTop - a.Y) / dy;
            t0 = FloatMath.Max(t0, FloatMath.Min(ta, tb));
            t1 = FloatMath.Min(t1, FloatMath.Max(ta, tb));
        }
        from = a + (b - a) * t0;
        to = a + (b - a) * t1;
        return t0 <= t1;
    }

    /// <summary>Starts drawing depth into the map; shapes are drawn with their back faces, which keeps lit faces clear of themselves.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(m_Framebuffer);
        Rlgl.Viewport(0, 0, k_Size, k_Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its depth texture too; deleting a deleted name again is ignored.
        if (m_Framebuffer != 0)
            Rlgl.UnloadFramebuffer(m_Framebuffer);
        if (m_Depth != 0)
            Rlgl.UnloadTexture(m_Depth);
        m_Depth = 0;
        m_Framebuffer = 0;
    }
}
