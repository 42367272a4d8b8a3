using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// A cylinder with round ends along a local axis (0 = X, 1 = Y, 2 = Z). The height counts the
/// end caps; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] Vector3 m_Centre;
    [Authored] float m_Radius = 0.5f;
    [Authored] float m_Height = 2f;
    [Authored] int m_Axis = 1;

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

    public float height
    {
        get => m_Height;
        set
        {
            m_Height = CheckSize(value, nameof(height));
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int axis
    {
        get => m_Axis;
        set
        {
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(axis), "A capsule's axis is 0 (X), 1 (Y) or 2 (Z).");
            m_Axis = value;
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = transform;
        if (t.m_Parent is null)
        {
            RootShape(t, out shape);
            return;
        }
        // Everything comes from the one world matrix (rows are the scaled local axes).
        var m = t.localToWorldMatrix;
        var s = ScaleOf(m);
        Vector3 row;
        float along, across;
        switch (m_Axis)
        {
            case 0:
                row = new Vector3(m.M11, m.M12, m.M13);
                along = s.X;
                across = FloatMath.Max(s.Y, s.Z);
                break;
            case 2:
                row = new Vector3(m.M31, m.M32, m.M33);
                along = s.Z;
                across = FloatMath.Max(s.X, s.Y);
                break;
            default:
                row = new Vector3(m.M21, m.M22, m.M23);
                along = s.Y;
                across = FloatMath.Max(s.X, s.Z);
                break;
        }
        shape = Place(Vector3.Transform(m_Centre, m), row, along, across);
    }

    /// <summary>
    /// PERF: a root's shape straight from its local placement, the same sums as the matrix path
    /// up to rounding, without building (and caching) the world matrix: a walking enemy is moved
    /// every step and usually nothing else wants its matrix.
    /// </summary>
    void RootShape(Transform t, out WorldShape shape)
    {
        var q = t.localRotation;
        var s = t.localScale;
        // The local axis in the world: a row of the rotation matrix, scaled (as the matrix's row is).
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        Vector3 row;
        float along, across;
        switch (m_Axis)
        {
            case 0:
                row = new Vector3(1f - q.Y * y2 - q.Z * z2, q.X * y2 + q.W * z2, q.X * z2 - q.W * y2) * s.X;
                along = FloatMath.Abs(s.X);
                across = FloatMath.Max(FloatMath.Abs(s.Y), FloatMath.Abs(s.Z));
                break;
            case 2:
                row = new Vector3(q.X * z2 + q.W * y2, q.Y * z2 - q.W * x2, 1f - q.X * x2 - q.Y * y2) * s.Z;
                along = FloatMath.Abs(s.Z);
                across = FloatMath.Max(FloatMath.Abs(s.X), FloatMath.Abs(s.Y));
                break;
            default:
                row = new Vector3(q.X * y2 - q.W * z2, 1f - q.X * x2 - q.Z * z2, q.Y * z2 + q.W * x2) * s.Y;
                along = FloatMath.Abs(s.Y);
                across = FloatMath.Max(FloatMath.Abs(s.X), FloatMath.Abs(s.Z));
                break;
        }
        shape = Place(t.localPosition + Vector3.Transform(m_Centre * s, q), row, along, across);
    }

    /// <summary>The capsule about world centre <paramref name="c"/> along <paramref name="row"/>, whose length is <paramref name="along"/>.</summary>
    WorldShape Place(Vector3 c, Vector3 row, float along, float across)
    {
        var r = m_Radius * across;
        var half = FloatMath.Max(m_Height * along * 0.5f, r);
        var dir = along > 0f ? row * ((half - r) / along) : Vector3.Zero;
        return WorldShape.Capsule(c - dir, c + dir, r);
    }
}
