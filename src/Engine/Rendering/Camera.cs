using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// A view into the world: perspective or orthographic, with rays through screen points and
/// projection of world points to the screen. Screen positions are pixels from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; the lowest enabled one is the main camera.</summary>
    public float depth;

    public int pixelWidth => Math.Max(1, World.current.input.screenWidth);

    public int pixelHeight => Math.Max(1, World.current.input.screenHeight);

    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The main camera of the world, or null.</summary>
    public static Camera main => RenderWorld.Of(World.current).mainCamera;

    internal int m_Slot = -1;

    /// <summary>World to view: view space has +Z forward, +Y up, +X right.</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position),
                out var v);
            return v;
        }
    }

    /// <summary>Screen pixel (bottom-left origin) and depth along the view, for a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, viewMatrix);
        var w = pixelWidth;
        var h = pixelHeight;
        if (orthographic)
        {
            var halfH = orthographicSize;
            var halfW = halfH * aspect;
            return new Vector3((v.X / halfW * 0.5f + 0.5f) * w, (v.Y / halfH * 0.5f + 0.5f) * h, v.Z);
        }
        var t = FloatMath.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var z = FloatMath.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var nx = v.X / (z * t * aspect);
        var ny = v.Y / (z * t);
        return new Vector3((nx * 0.5f + 0.5f) * w, (ny * 0.5f + 0.5f) * h, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = screen.X / pixelWidth * 2f - 1f;
        var ny = screen.Y / pixelHeight * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            var halfH = orthographicSize;
            var local = new Vector3(nx * halfH * aspect, ny * halfH, nearClipPlane);
            return new Ray(transform.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var t = FloatMath.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dir = Vector3.Transform(new Vector3(nx * t * aspect, ny * t, 1f), rot);
        return new Ray(transform.position + Vector3.Normalize(dir) * nearClipPlane, dir);
    }

    public Ray ViewportPointToRay(Vector2 viewport) =>
        ScreenPointToRay(new Vector2(viewport.X * pixelWidth, viewport.Y * pixelHeight));

    protected internal override void OnEnable() => RenderWorld.Of(World.current).cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World.current).cameras.Remove(this);
}
