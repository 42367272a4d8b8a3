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
    /// <summary>Top speed in units per second; a change takes effect at once (slows).</summary>
    public float speed = 3.5f;

    /// <summary>How fast it gains and loses speed, in units per second squared.</summary>
    public float acceleration = 8f;

    /// <summary>Turning rate towards its motion, in degrees per second.</summary>
    public float angularSpeed = 360f;

    /// <summary>It stops once the path's end is this close.</summary>
    public float stoppingDistance;

    /// <summary>Slows down before the end of the path instead of stopping dead.</summary>
    public bool autoBraking = true;

    /// <summary>Its size; the grid keeps every agent's centre its own agent radius from walls.</summary>
    public float radius = 0.5f;

    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float baseOffset;

    /// <summary>When false the engine moves <see cref="nextPosition"/> but leaves the transform alone.</summary>
    public bool updatePosition = true;

    public bool updateRotation = true;

    [Authored] int m_AreaMask = NavAreas.k_All;

    internal int m_Slot = -1;
    internal NavigationWorld m_Nav;
    internal bool m_OnGrid;
    internal Vector3 m_Position; // on the ground, without the base offset
    internal float m_CurrentSpeed;
    internal Vector3 m_Velocity;
    internal Vector3 m_DesiredVelocity;
    internal readonly NavPath m_Path = new();
    internal int m_Corner;
    internal bool m_HasPath;
    internal bool m_Queued;
    internal int m_QueueToken;
    internal int m_RequestStamp;
    internal bool m_HasDestination;
    internal Vector3 m_Destination;
    internal NavPathStatus m_Status = NavPathStatus.Complete;
    internal Vector3 m_EndPosition;
    internal float m_Remaining = float.PositiveInfinity;
    internal uint m_SeenVersion;
    internal bool m_IsStopped;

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
    public float remainingDistance => m_Remaining;

    /// <summary>Its current motion on the ground plane: the way it moved last frame, at its speed now.</summary>
    public Vector3 velocity => m_Velocity;

    /// <summary>The motion it is steering for: towards the next corner at the speed it wants.</summary>
    public Vector3 desiredVelocity => m_DesiredVelocity;

    /// <summary>Where the engine has put it (the transform follows unless <see cref="updatePosition"/> is off).</summary>
    public Vector3 nextPosition => m_Position + new Vector3(0f, baseOffset, 0f);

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
            if (m_HasDestination && isOnGrid)
                m_Nav.Request(this);
        }
    }

    /// <summary>Stopped agents brake to a halt and keep their path; clearing it walks on.</summary>
    public bool isStopped
    {
        get => m_IsStopped;
        set => m_IsStopped = value;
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
        m_Remaining = float.PositiveInfinity;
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
        return m_Nav.CalculatePath(m_Position, target, m_AreaMask, result);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Nav = NavigationWorld.Of(World.current);
        m_Nav.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Nav?.RemoveAgent(this);
    }
}
