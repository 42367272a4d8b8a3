using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>A box around a local centre, turned with the transform. A size of 0 on one axis makes a flat rectangle.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] Vector3 m_Centre;
    [Authored] Vector3 m_Size = Vector3.One;

    public Vector3 centre
    {
        get => m_Centre;
        set
        {
            m_Centre = value;
            ShapeChanged();
        }
    }

    /// <summary>Full size along the local axes, before the transform's scale.</summary>
    public Vector3 size
    {
        get => m_Size;
        set
        {
            CheckSize(value.X, nameof(size));
            CheckSize(value.Y, nameof(size));
            CheckSize(value.Z, nameof(size));
            m_Size = value;
            ShapeChanged();
        }
    }

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = transform;
        var m = t.localToWorldMatrix;
        shape = WorldShape.Box(Vector3.Transform(m_Centre, m), t.rotation, Vector3.Abs(m_Size) * ScaleOf(m) * 0.5f);
    }
}
