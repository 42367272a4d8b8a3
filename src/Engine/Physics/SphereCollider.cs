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
        var t = transform;
        if (t.m_Parent is null)
        {
            // PERF: a root needs no world matrix (see CapsuleCollider.RootShape).
            var s = t.localScale;
            var grow = FloatMath.Max(FloatMath.Abs(s.X), FloatMath.Max(FloatMath.Abs(s.Y), FloatMath.Abs(s.Z)));
            shape = WorldShape.Sphere(t.localPosition + Vector3.Transform(m_Centre * s, t.localRotation), m_Radius * grow);
            return;
        }
        var m = t.localToWorldMatrix;
        var ms = ScaleOf(m);
        shape = WorldShape.Sphere(Vector3.Transform(m_Centre, m), m_Radius * FloatMath.Max(ms.X, FloatMath.Max(ms.Y, ms.Z)));
    }
}
