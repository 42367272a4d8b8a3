using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// Walks its scene object over the world's navigation grid: give it a destination and the
/// engine plans a path (queued, so <see cref="pathPending"/> is true for a while), moves the
/// object along it each frame, turns it towards its motion and stops it within
/// <see cref="stoppingDistance"/> of the end. Switching the behaviour off drops its path and
/// leaves the object where it is.
/// </summary>
public sealed class NavAgent : Behaviour
{
    INavAgentListener m_Listener;

    // The settings live here; while the agent is on a world's list its walker holds a copy, which the
    // setters keep up to date, so the walk loop never reads this object.
    [Authored] float m_Speed = 3.5f;
    [Authored] float m_Acceleration = 8f;
    [Authored] float m_AngularSpeed = 360f;
    [Authored] float m_StoppingDistance;
    [Authored] bool m_AutoBraking = true;
    [Authored] float m_BaseOffset;
    [Authored] bool m_UpdatePosition = true;
    [Authored] bool m_UpdateRotation = true;

    /// <summary>Top speed in units per second; a change takes effect at once (slows).</summary>
    public float speed
    {
        get => m_Speed;
        set
        {
            m_Speed = value;
            if (m_Slot >= 0)
                m_Nav.m_Walkers[m_Slot].speed = value;
        }
    }

    /// <summary>How fast it gains and loses speed, in units per second squared.</summary>
    public float acceleration
    {
        get => m_Acceleration;
        set
        {
            m_Acceleration = value;
            if (m_Slot >= 0)
                m_Nav.m_Walkers[m_Slot].acceleration = value;
        }
    }

    /// <summary>Turning rate towards its motion, in degrees per second.</summary>
    public float angularSpeed
    {
        get => m_AngularSpeed;
        set
        {
            m_AngularSpeed = value;
            if (m_Slot >= 0)
                m_Nav.m_Walkers[m_Slot].angularSpeed = value;
        }
    }

    /// <summary>It stops once the path's end is this close.</summary>
    public float stoppingDistance
    {
        get => m_StoppingDistance;
        set
        {
            m_StoppingDistance = value;
            if (m_Slot >= 0)
                m_Nav.m_Walkers[m_Slot].stoppingDistance = value;
        }
    }

    /// <summary>Slows down before the end of the path instead of stopping dead.</summary>
    public bool autoBraking
    {
        get => m_AutoBraking;
        set
        {
            m_AutoBraking = value;
            SetWalkerFlag(NavWalker.k_AutoBraking, value);
        }
    }

    /// <summary>Its size; the grid keeps every agent's centre its own agent radius from walls.</summary>
    public float radius = 0.5f;

    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float baseOffset
    {
        get => m_BaseOffset;
        set
        {
            m_BaseOffset = value;
            if (m_Slot >= 0)
                m_Nav.m_Walkers[m_Slot].baseOffset = value;
        }
    }

    /// <summary>When false the engine moves <see cref="nextPosition"/> but leaves the transform alone.</summary>
    public bool updatePosition
    {
        get => m_UpdatePosition;
        set
        {
            m_UpdatePosition = value;
            SetWalkerFlag(NavWalker.k_UpdatePosition, value);
            // A move made while it was off is looked for once it is on.
            TransformMoved();
        }
    }

    public bool updateRotation
    {
        get => m_UpdateRotation;
        set
        {
            m_UpdateRotation = value;
            SetWalkerFlag(NavWalker.k_UpdateRotation, value);
        }
    }

    [Authored] int m_AreaMask = NavAreas.k_All;

    internal int m_Slot = -1;
    internal NavigationWorld m_Nav;
    // The next agent on the same transform, which tells each of them when it is moved.
    internal NavAgent m_NextOnTransform;
    // Rarely changing state kept here too, for the game's checks each frame; the walker has copies.
    internal bool m_OnGrid;
    internal bool m_HasPath;
    internal bool m_IsStopped;
    internal readonly NavPath m_Path = new();
    internal bool m_Queued;
    internal int m_QueueToken;
    internal int m_RequestStamp;
    internal bool m_HasDestination;
    internal Vector3 m_Destination;
    internal NavPathStatus m_Status = NavPathStatus.Complete;
    internal Vector3 m_EndPosition;
    // Where it stood and how far it had left when it last left the world's list.
    internal Vector3 m_ParkedPosition;
    internal float m_ParkedRemaining = float.PositiveInfinity;

    /// <summary>The settings and flags as the walker keeps them.</summary>
    internal int WalkerFlags()
    {
        var f = 0;
        if (m_OnGrid)
            f |= NavWalker.k_OnGrid;
        if (m_HasPath)
            f |= NavWalker.k_HasPath;
        if (m_IsStopped)
            f |= NavWalker.k_Stopped;
        if (m_AutoBraking)
            f |= NavWalker.k_AutoBraking;
        if (m_UpdatePosition)
            f |= NavWalker.k_UpdatePosition;
        if (m_UpdateRotation)
            f |= NavWalker.k_UpdateRotation;
        return f;
    }

    void SetWalkerFlag(int flag, bool on)
    {
        if (m_Slot >= 0)
            m_Nav.m_Walkers[m_Slot].Set(flag, on);
    }

    internal void SetOnGrid(bool on)
    {
        m_OnGrid = on;
        SetWalkerFlag(NavWalker.k_OnGrid, on);
        Changed();
    }

    internal void SetHasPath(bool on)
    {
        m_HasPath = on;
        SetWalkerFlag(NavWalker.k_HasPath, on);
        Changed();
    }

    /// <summary>
    /// Tells <paramref name="listener"/> (one at a time; null for none) whenever <see cref="hasPath"/>,
    /// <see cref="pathPending"/>, <see cref="pathStatus"/> or <see cref="isOnGrid"/> may have changed, so
    /// game code can skip its checks in frames where they cannot have.
    /// </summary>
    public void Listen(INavAgentListener listener) => m_Listener = listener;

    internal void Changed() => m_Listener?.NavAgentChanged(this);

    /// <summary>Its transform was written by something other than its navigation (or it may have been).</summary>
    internal void TransformMoved()
    {
        if (m_Slot >= 0)
            m_Nav.NoteMoved(this);
    }

    /// <summary>Standing on the grid: enabled, and placed on or near walkable cells when it was switched on or warped.</summary>
    public bool isOnGrid => m_OnGrid && isActiveAndEnabled;

    /// <summary>The point it was last sent to.</summary>
    public Vector3 destination
    {
        get => m_Destination;
        set => SetDestination(value);
    }

    /// <summary>A path has been asked for and is not planned yet (the old one, if any, is walked meanwhile).</summary>
    public bool pathPending => m_Queued;

    public bool hasPath => m_HasPath;

    /// <summary>How the last planned path ends: complete, partial (the way is blocked) or invalid.</summary>
    public NavPathStatus pathStatus => m_Status;

    /// <summary>Where the current (or last) path ends; for a partial path, the reachable point nearest the destination.</summary>
    public Vector3 pathEndPosition => m_HasPath ? m_Path.end : m_EndPosition;

    /// <summary>
    /// Distance along the path from the agent to its end. With no path: 0 once it has walked one to
    /// its end, infinity when it has none (never planned, reset, or switched off).
    /// </summary>
    public float remainingDistance => m_Slot >= 0 ? m_Nav.m_Walkers[m_Slot].remaining : m_ParkedRemaining;

    /// <summary>Its current motion on the ground plane: the way it moved last frame, at its speed now.</summary>
    public Vector3 velocity => m_Slot >= 0 ? m_Nav.m_Walkers[m_Slot].velocity : Vector3.Zero;

    /// <summary>The motion it is steering for: towards the next corner at the speed it wants.</summary>
    public Vector3 desiredVelocity => m_Slot >= 0 ? m_Nav.m_Walkers[m_Slot].desiredVelocity : Vector3.Zero;

    /// <summary>Where the engine has put it (the transform follows unless <see cref="updatePosition"/> is off).</summary>
    public Vector3 nextPosition => groundPosition + new Vector3(0f, m_BaseOffset, 0f);

    // On the ground, without the base offset.
    internal Vector3 groundPosition => m_Slot >= 0 ? m_Nav.m_Walkers[m_Slot].position : m_ParkedPosition;

    /// <summary>The path it walks. Read it; planning refills it.</summary>
    public NavPath path => m_Path;

    /// <summary>Which area types it may walk (bit per area). Changing it plans again.</summary>
    public int areaMask
    {
        get => m_AreaMask;
        set
        {
            if (m_AreaMask == value)
                return;
            m_AreaMask = value;
            if (m_Slot >= 0)
                m_Nav.m_Walkers[m_Slot].areaMask = value;
            if (m_HasDestination && isOnGrid)
                m_Nav.Request(this);
        }
    }

    /// <summary>Stopped agents brake to a halt and keep their path; clearing it walks on.</summary>
    public bool isStopped
    {
        get => m_IsStopped;
        set
        {
            m_IsStopped = value;
            SetWalkerFlag(NavWalker.k_Stopped, value);
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false (and nothing asked) when it is not on the grid.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isOnGrid)
            return false;
        return m_Nav.SetDestination(this, target);
    }

    /// <summary>Moves it to the walkable point nearest <paramref name="position"/> and drops its path; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!isActiveAndEnabled)
            return false;
        return m_Nav.Warp(this, position);
    }

    /// <summary>Drops the path, any pending request and the destination.</summary>
    public void ResetPath()
    {
        if (m_Nav is not null)
            m_Nav.Cancel(this);
        m_HasDestination = false;
        m_Status = NavPathStatus.Complete;
        Changed();
        if (m_Slot >= 0)
            m_Nav.m_Walkers[m_Slot].remaining = float.PositiveInfinity;
        else
            m_ParkedRemaining = float.PositiveInfinity;
    }

    /// <summary>Plans at once from where it stands, into <paramref name="result"/>, without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!isOnGrid)
        {
            result.Clear();
            return false;
        }
        return m_Nav.CalculatePath(groundPosition, target, m_AreaMask, result);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Nav = NavigationWorld.Of(World.current);
        m_Nav.AddAgent(this);
        Changed();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Nav?.RemoveAgent(this);
        Changed();
    }
}

/// <summary>Hears that a navigation agent's path state may have changed (see <see cref="NavAgent.Listen"/>).</summary>
public interface INavAgentListener
{
    void NavAgentChanged(NavAgent agent);
}
