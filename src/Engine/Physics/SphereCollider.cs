using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>A ball around a local centre; the radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] Vector3 m_Centre;
    [Authored] float m_Radius = 0.5f;

    public Vector3 centre
    {
        get => m_Centre;
        set
        {
            m_Centre = value;
            ShapeChanged();
        }
    }

    /// <summary>The authored radius, before the transform's scale.</summary>
    public float radius
    {
        get => m_Radius;
        set
        {
            m_Radius = CheckSize(value, nameof(radius));
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape shape)
    {
        // PERF: see CapsuleCollider.GetWorldShape.
        transform.GetWorldAxes(out var x, out var y, out var z, out var origin);
        var grow = FloatMath.Max(x.Length(), FloatMath.Max(y.Length(), z.Length()));
        shape = WorldShape.Sphere(origin + x * m_Centre.X + y * m_Centre.Y + z * m_Centre.Z, m_Radius * grow);
    }
}
