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

    // PERF: the window asks for every shape's matrix every frame, and most shapes (towers,
    // scenery, parts of standing enemies) have not moved; the matrix is kept while the
    // transform's version and the local placement are the ones it was made from.
    Matrix4x4 m_World;
    uint m_WorldVersion;
    bool m_WorldValid;
    Vector3 m_WorldSize;
    Vector3 m_WorldOffset;
    Quaternion m_WorldRotation;

    /// <summary>Shape-to-world matrix: offset, rotation and size inside the object's transform.</summary>
    public Matrix4x4 worldMatrix
    {
        get
        {
            // PERF: the transform's matrix and version come from one walk up its chain.
            ref readonly var placed = ref m_Transform.CleanMatrix(out var version);
            if (!m_WorldValid || version != m_WorldVersion || size != m_WorldSize || offset != m_WorldOffset ||
                localRotation != m_WorldRotation)
            {
                m_World = Compose(placed);
                m_WorldVersion = version;
                m_WorldSize = size;
                m_WorldOffset = offset;
                m_WorldRotation = localRotation;
                m_WorldValid = true;
            }
            return m_World;
        }
    }

    Matrix4x4 Compose(in Matrix4x4 w)
    {
        // Scale, turn and offset folded in row by row instead of through three full matrix products.
        var x = new Vector4(w.M11, w.M12, w.M13, w.M14);
        var y = new Vector4(w.M21, w.M22, w.M23, w.M24);
        var z = new Vector4(w.M31, w.M32, w.M33, w.M34);
        var t = new Vector4(w.M41, w.M42, w.M43, w.M44);
        Vector3 r0, r1, r2;
        if (localRotation.IsIdentity)
        {
            r0 = Vector3.UnitX;
            r1 = Axes.up;
            r2 = Vector3.UnitZ;
        }
        else
        {
            var r = Matrix4x4.CreateFromQuaternion(localRotation);
            r0 = new Vector3(r.M11, r.M12, r.M13);
            r1 = new Vector3(r.M21, r.M22, r.M23);
            r2 = new Vector3(r.M31, r.M32, r.M33);
        }
        var a = (x * r0.X + y * r0.Y + z * r0.Z) * size.X;
        var b = (x * r1.X + y * r1.Y + z * r1.Z) * size.Y;
        var c = (x * r2.X + y * r2.Y + z * r2.Z) * size.Z;
        var d = x * offset.X + y * offset.Y + z * offset.Z + t;
        return new Matrix4x4(a.X, a.Y, a.Z, a.W, b.X, b.Y, b.Z, b.W, c.X, c.Y, c.Z, c.W, d.X, d.Y, d.Z, d.W);
    }

    protected internal override void OnEnable() => RenderWorld.Of(World.current).renderers.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World.current).renderers.Remove(this);
}
