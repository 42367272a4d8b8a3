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
        var s = Vector3.Abs(t.lossyScale);
        Vector3 local;
        float along, across;
        switch (m_Axis)
        {
            case 0:
                local = Vector3.UnitX;
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                local = Vector3.UnitZ;
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            default:
                local = Vector3.UnitY;
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
        }
        var r = m_Radius * across;
        var half = MathF.Max(m_Height * along * 0.5f, r);
        var c = t.TransformPoint(m_Centre);
        var dir = Vector3.Transform(local, t.rotation) * (half - r);
        shape = WorldShape.Capsule(c - dir, c + dir, r);
    }
}
