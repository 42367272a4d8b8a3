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

    internal override void GetWorldShape(out WorldShape shape) => Place(transform, m_Centre, m_Radius, out shape);

    internal override void GetLocalShape(out LocalShape shape) =>
        shape = new LocalShape { kind = ShapeKind.Sphere, centre = m_Centre, radius = m_Radius };

    internal static void Place(Transform t, Vector3 centre, float radius, out WorldShape shape)
    {
        // PERF: see CapsuleCollider.Place.
        t.GetWorldAxes(out var x, out var y, out var z, out var origin);
        var grow = FloatMath.Max(x.Length(), FloatMath.Max(y.Length(), z.Length()));
        shape = WorldShape.Sphere(origin + x * centre.X + y * centre.Y + z * centre.Z, radius * grow);
    }
}
