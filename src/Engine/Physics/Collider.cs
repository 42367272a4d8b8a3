using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// A shape on a scene object that takes part in contacts and queries. Triggers report overlaps;
/// solid colliders report collisions. The shape follows the object's transform (position,
/// rotation and lossy scale) and sits on the object's layer. A collider belongs to the
/// <see cref="Body"/> on its own object or, failing that, on its nearest ancestor; without one
/// it is static (it may still be moved by code).
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] bool m_IsTrigger;

    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value)
                return;
            m_IsTrigger = value;
            ShapeChanged();
        }
    }

    static int s_NextId;

    /// <summary>Stable identity for pair keys (explicit ignores outlive a deactivation).</summary>
    internal readonly int m_Id = ++s_NextId;

    internal PhysicsWorld m_World;
    internal int m_Proxy = -1;

    /// <summary>Colliders this one is told to ignore; made on first use.</summary>
    internal List<Collider> m_IgnoredWith;

    private protected Collider()
    {
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Body attachedBody => m_World is not null && m_Proxy >= 0 ? m_World.BodyOfProxy(m_Proxy) : PhysicsWorld.FindBody(this);

    /// <summary>World-space box around the shape as it is placed now.</summary>
    public Aabb bounds
    {
        get
        {
            GetWorldShape(out var s);
            return s.bounds;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        GetWorldShape(out var s);
        return s.ClosestPoint(point);
    }

    /// <summary>Whether a ray meets this collider alone (ignoring layers and every other collider).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        GetWorldShape(out var s);
        if (ray.direction != Vector3.Zero &&
            ShapeCast.Cast(s, ray.origin, ray.direction, maxDistance, 0f, out var d, out var n, out var p))
        {
            hit = new RaycastHit(p, n, d, this);
            return true;
        }
        hit = default;
        return false;
    }

    internal abstract void GetWorldShape(out WorldShape shape);

    /// <summary>The authored shape for the proxy to place by itself; kind Box means it cannot.</summary>
    internal virtual void GetLocalShape(out LocalShape shape) => shape = new LocalShape { kind = ShapeKind.Box };

    /// <summary>Tells the collision world that the local shape changed.</summary>
    private protected void ShapeChanged()
    {
        if (m_World is not null && m_Proxy >= 0)
            m_World.MarkReshaped(m_Proxy);
    }

    /// <summary>Length of each local axis in the world (the rows of the matrix).</summary>
    private protected static Vector3 ScaleOf(in Matrix4x4 m) => new(
        FloatMath.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        FloatMath.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        FloatMath.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    private protected static float CheckSize(float value, string what)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(what, $"A collider's {what} must be a finite value of 0 or more (got {value}).");
        return value;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        PhysicsWorld.Of(World.current).Register(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_World?.Unregister(this);
    }

    internal override void EngineDestroyed()
    {
        base.EngineDestroyed();
        PhysicsWorld.ForgetIgnores(this);
    }
}
