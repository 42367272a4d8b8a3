using System.Numerics;

namespace Bastionfall.Engine.Rendering;

public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    /// <summary>A flat square of side 1 in the XZ plane, facing +Y.</summary>
    Quad,
}

/// <summary>
/// Draws a primitive shape with a material, placed by the object's transform and a local
/// offset and size (a unit cube scaled by <see cref="size"/>).
/// </summary>
public sealed class ShapeRenderer : Behaviour
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Material material;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Quaternion localRotation = Quaternion.Identity;

    /// <summary>Overrides the material's colour for this renderer alone when set.</summary>
    public bool overrideColor;

    public Color colorOverride = Color.white;

    internal int m_Slot = -1;

    public Color color => overrideColor ? colorOverride : material?.color ?? Color.white;

    public bool unlit => material?.unlit ?? false;

    public void SetColor(Color c)
    {
        overrideColor = true;
        colorOverride = c;
    }

    /// <summary>Shape-to-world matrix: offset, rotation and size inside the object's transform.</summary>
    public Matrix4x4 worldMatrix =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(offset) *
        transform.localToWorldMatrix;

    protected internal override void OnEnable() => RenderWorld.Of(World.current).renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World.current).renderers.Remove(this);
}
