using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// Makes an object (and the colliders on it and below it that have no nearer body) a moving
/// participant of the collision world. A dynamic body is moved by the world each fixed step
/// from its velocity, with gravity unless switched off; a kinematic body is moved by code,
/// through <see cref="MovePosition"/> or by setting its transform. Either way its colliders are
/// tested along the path from the last step's position, so fast bodies do not pass through
/// things. There is no solver: bodies pass through each other and only report contacts.
/// A disabled body counts as absent.
/// </summary>
public sealed class Body : Behaviour
{
    [Authored] bool m_IsKinematic;

    /// <summary>Moved by code only; otherwise the world integrates the velocities each fixed step.</summary>
    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value)
                return;
            m_IsKinematic = value;
            m_World?.KindChanged(this);
        }
    }
    public bool useGravity = true;

    /// <summary>World units per second; integrated each fixed step for dynamic bodies.</summary>
    public Vector3 velocity;

    /// <summary>Degrees per second about a world axis (its direction); integrated for dynamic bodies.</summary>
    public Vector3 angularVelocity;

    internal PhysicsWorld m_World;
    internal int m_Slot = -1;
    internal int m_DynamicSlot = -1;

    /// <summary>The step this body was last queued for or integrated in (so it is done once).</summary>
    internal int m_QueuedStep = -1;
    internal bool m_HasMove;
    internal Vector3 m_MoveTarget;
    internal bool m_HasTurn;
    internal Quaternion m_TurnTarget;

    /// <summary>How far the last step moved the body (its own motion, not code's).</summary>
    internal Vector3 m_StepMove;

    /// <summary>
    /// World position. Setting it moves the body there at once without sweeping the way between,
    /// so nothing on that way is touched (use it for spawning and warping).
    /// </summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            transform.position = value;
            m_World?.Teleported(this);
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next fixed step, touching what lies on the way.</summary>
    public void MovePosition(Vector3 target)
    {
        m_MoveTarget = target;
        m_HasMove = true;
        m_World?.QueueBody(this);
    }

    /// <summary>Turns the body to <paramref name="target"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion target)
    {
        m_TurnTarget = target;
        m_HasTurn = true;
        m_World?.QueueBody(this);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        PhysicsWorld.Of(World.current).AddBody(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_HasMove = false;
        m_HasTurn = false;
        m_World?.RemoveBody(this);
    }
}
