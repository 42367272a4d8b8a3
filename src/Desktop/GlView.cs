using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Desktop;

/// <summary>
/// The one place that knows the world is left-handed and OpenGL is not. The world keeps its own
/// coordinates all the way to the GPU; only the view matrix mirrors Z, which turns the engine's
/// +Z-forward view into OpenGL's −Z-forward one (and is why MeshBuilder winds triangles the way
/// it does). Matrices here are System.Numerics (row vectors); raylib takes them transposed.
/// </summary>
static class GlView
{
    static readonly Matrix4x4 s_MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space.</summary>
    public static Matrix4x4 View(Camera camera) => camera.viewMatrix * s_MirrorZ;

    /// <summary>World to OpenGL eye space for an eye at <paramref name="eye"/> facing <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye), out var v);
        return v * s_MirrorZ;
    }

    /// <summary>OpenGL eye space to clip space (depth −1 at the near plane, 1 at the far one).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var near = FloatMath.Max(camera.nearClipPlane, 1e-4f);
        var far = FloatMath.Max(camera.farClipPlane, near * 1.001f);
        if (camera.orthographic)
        {
            var halfH = FloatMath.Max(camera.orthographicSize, 1e-4f);
            var halfW = halfH * aspect;
            return new Matrix4x4(
                1f / halfW, 0f, 0f, 0f,
                0f, 1f / halfH, 0f, 0f,
                0f, 0f, -2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }
        return Perspective(camera.fieldOfView, aspect, near, far);
    }

    /// <summary>An orthographic box in OpenGL eye space: x and y bounds, and distances in front of the eye.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, 0f,
        0f, 2f / (top - bottom), 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);

    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / FloatMath.Tan(MathUtil.Clamp(fieldOfView, 1e-2f, 179f) * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>The same matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float v) => (byte)FloatMath.Round(MathUtil.Clamp01(v) * 255f);
}
