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

    internal override void GetWorldShape(out WorldShape shape) => Place(transform, m_Centre, m_Radius, m_Height, m_Axis, out shape);

    internal override void GetLocalShape(out LocalShape shape) => shape = new LocalShape
    {
        kind = ShapeKind.Capsule,
        axis = m_Axis,
        centre = m_Centre,
        radius = m_Radius,
        height = m_Height,
    };

    internal static void Place(Transform t, Vector3 centre, float radius, float height, int axis, out WorldShape shape)
    {
        // PERF: from the world rows of the transform (its matrix, made or not); a row's length is its axis's scale.
        t.GetWorldAxes(out var x, out var y, out var z, out var origin);
        var sx = x.Length();
        var sy = y.Length();
        var sz = z.Length();
        Vector3 row;
        float along, across;
        switch (axis)
        {
            case 0:
                row = x;
                along = sx;
                across = FloatMath.Max(sy, sz);
                break;
            case 2:
                row = z;
                along = sz;
                across = FloatMath.Max(sx, sy);
                break;
            default:
                row = y;
                along = sy;
                across = FloatMath.Max(sx, sz);
                break;
        }
        var r = radius * across;
        var half = FloatMath.Max(height * along * 0.5f, r);
        var c = origin + x * centre.X + y * centre.Y + z * centre.Z;
        var dir = along > 0f ? row * ((half - r) / along) : Vector3.Zero;
        shape = WorldShape.Capsule(c - dir, c + dir, r);
    }
}
