using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Nodes;

namespace TowerDefense.Agents;

/// <summary>
/// An enemy: walks from node to node on the navigation grid, counts in the level's enemies and
/// can be aimed at and hurt. Concrete kinds decide what to do each frame and when the way is
/// blocked. Copies come from the pools with their navigation off; <see cref="Initialize"/>
/// brings one into play and <see cref="Remove"/> takes it out and back to its pool.
/// </summary>
public abstract partial class Agent : Targetable, INavAgentListener
{
    /// <summary>Where effect visuals attached to the agent are drawn, relative to it.</summary>
    public Vector3 appliedEffectOffset;

    /// <summary>How large effect visuals attached to the agent are drawn.</summary>
    public float appliedEffectScale = 1f;

    protected NavAgent m_NavMeshAgent;
    protected Node m_CurrentNode;
    protected LevelManager m_LevelManager;
    protected Vector3 m_Destination;

    // Out of play since the last Initialize: a died listener may remove the agent before the
    // death's own removal runs, and a second removal would count it out twice.
    bool m_OutOfPlay;

    // PERF: on its way with nothing changed in its navigation since the last frame step, a step would
    // do what the last one did: nothing. The navigation agent says when something has changed.
    bool m_NavChanged = true;
    bool m_NavQuiet;

    /// <summary>The end of the node path was reached; carries the last node.</summary>
    public event Action<Node> destinationReached;

    /// <summary>
    /// Its navigation or its state may have changed (the way blocked or free again, a new path):
    /// parts that sleep while the agent walks on quietly look again.
    /// </summary>
    public event Action mayHaveChanged;

    public State state
    {
        get => m_State;
        protected set
        {
            m_State = value;
            // Only a quiet walk on a complete path may sleep.
            if (value != State.OnCompletePath)
                Wake();
        }
    }

    State m_State;

    /// <summary>The navigation speed the template was made with; slows restore it.</summary>
    public float originalMovementSpeed { get; protected set; }

    public NavAgent navMeshNavMeshAgent
    {
        get => m_NavMeshAgent;
        set
        {
            m_NavMeshAgent?.Listen(null);
            m_NavMeshAgent = value;
            m_NavMeshAgent?.Listen(this);
            m_NavChanged = true;
            Wake();
        }
    }

    /// <summary>The node the agent heads for, or stands in.</summary>
    public Node currentNode => m_CurrentNode;

    /// <summary>The point the agent walks to.</summary>
    public Vector3 destination => m_Destination;

    /// <summary>The navigation agent's motion, not the per-step estimate.</summary>
    public override Vector3 velocity => m_NavMeshAgent.velocity;

    protected override bool estimatesVelocity => false;

    public int navMeshMask => m_NavMeshAgent.areaMask;

    /// <summary>The way is blocked: the navigation path ends short of the destination.</summary>
    public virtual bool isPathBlocked => m_NavMeshAgent.pathStatus == NavPathStatus.Partial;

    public virtual bool isAtDestination => m_NavMeshAgent.remainingDistance <= m_NavMeshAgent.stoppingDistance;

    protected override void OnCreate()
    {
        base.OnCreate();
        LazyLoad();
        // Off until a wave spawns it.
        m_NavMeshAgent.enabled = false;
    }

    /// <summary>Sets the node the agent heads for; nothing else.</summary>
    public virtual void SetNode(Node node) => m_CurrentNode = node;

    /// <summary>Brings the agent into play where it stands: full health, navigation on, counted in the level.</summary>
    public virtual void Initialize()
    {
        m_OutOfPlay = false;
        ResetPositionData();
        LazyLoad();
        configuration.SetHealth(configuration.maxHealth);
        state = isPathBlocked ? State.OnPartialPath : State.OnCompletePath;
        Wake();
        m_NavMeshAgent.enabled = true;
        m_NavMeshAgent.isStopped = false;
        m_LevelManager?.IncrementNumberOfEnemies();
    }

    /// <summary>
    /// The agent entered <paramref name="currentlyEnteredNode"/>'s volume: when that is the node it
    /// heads for, it goes on to the next node, or stops at the end of the path.
    /// </summary>
    public virtual void GetNextNode(Node currentlyEnteredNode)
    {
        // Crossing other nodes, or re-entering the previous one, changes nothing.
        if (currentlyEnteredNode != m_CurrentNode)
            return;
        if (m_CurrentNode is null)
        {
            Log.Error("Cannot find current node");
            return;
        }

        var next = m_CurrentNode.GetNextNode();
        if (next is null)
        {
            if (m_NavMeshAgent.enabled)
                m_NavMeshAgent.isStopped = true;
            HandleDestinationReached();
            return;
        }
        SetNode(next);
        MoveToNode();
    }

    /// <summary>Walks to a random point of the current node's area, at the node's height.</summary>
    public virtual void MoveToNode()
    {
        var point = m_CurrentNode.GetRandomPointInNodeArea();
        point.Y = m_CurrentNode.transform.position.Y;
        m_Destination = point;
        NavigateTo(m_Destination);
    }

    protected virtual void HandleDestinationReached()
    {
        state = State.PathComplete;
        destinationReached?.Invoke(m_CurrentNode);
    }

    /// <summary>
    /// Out of play without a death (after one too): leaves the enemy count, stops navigating and
    /// goes back to its pool. Once per life, however often it is asked.
    /// </summary>
    public override void Remove()
    {
        if (m_OutOfPlay)
            return;
        m_OutOfPlay = true;
        base.Remove();
        m_LevelManager?.DecrementNumberOfEnemies();
        if (m_NavMeshAgent.enabled)
            m_NavMeshAgent.isStopped = true;
        m_NavMeshAgent.enabled = false;
        Poolable.TryPool(sceneObject);
    }

    void INavAgentListener.NavAgentChanged(NavAgent agent)
    {
        m_NavChanged = true;
        Wake();
    }

    // PERF: a quiet step is not even visited; what could end the quiet gives the step back.
    void Wake()
    {
        frameStepIdle = false;
        mayHaveChanged?.Invoke();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_NavQuiet && !m_NavChanged && state == State.OnCompletePath)
        {
            frameStepIdle = true;
            return;
        }
        m_NavChanged = false;
        m_NavQuiet = false;
        PathUpdate();

        var nav = m_NavMeshAgent;
        if (!nav.isOnGrid || !nav.enabled || nav.hasPath || nav.pathPending)
        {
            m_NavQuiet = state == State.OnCompletePath && !isPathBlocked && CanSkipQuietSteps();
            if (m_NavQuiet && !m_NavChanged)
                frameStepIdle = true;
            return;
        }
        // Arrived at the aimed point without touching the next volume: move on all the same.
        var stop = nav.stoppingDistance;
        if (Vector3.DistanceSquared(transform.position, m_Destination) < stop * stop &&
            m_CurrentNode?.GetNextNode() is not null)
            GetNextNode(m_CurrentNode);
        else
            nav.SetDestination(m_Destination);
    }

    /// <summary>Sends the navigation agent to <paramref name="nextPoint"/> when it stands on the grid.</summary>
    protected virtual void NavigateTo(Vector3 nextPoint)
    {
        LazyLoad();
        if (m_NavMeshAgent.isOnGrid)
            m_NavMeshAgent.SetDestination(nextPoint);
    }

    /// <summary>
    /// True when the kind's <see cref="PathUpdate"/> does nothing more on a complete path than
    /// <see cref="OnCompletePathUpdate"/>, so quiet frames may skip it.
    /// </summary>
    protected virtual bool CanSkipQuietSteps() => false;

    /// <summary>Finds the parts the agent talks to, once.</summary>
    protected virtual void LazyLoad()
    {
        if (m_NavMeshAgent is null)
        {
            m_NavMeshAgent = GetComponent<NavAgent>();
            if (m_NavMeshAgent is null)
                throw new InvalidOperationException($"The agent '{name}' needs a NavAgent on the same scene object.");
            originalMovementSpeed = m_NavMeshAgent.speed;
            m_NavMeshAgent.Listen(this);
        }
        if (!IsAlive(m_LevelManager))
            m_LevelManager = LevelManager.instance;
    }

    /// <summary>Switches to the partial-path state when the way gets blocked.</summary>
    protected virtual void OnCompletePathUpdate()
    {
        if (isPathBlocked)
            state = State.OnPartialPath;
    }

    /// <summary>The concrete agent's own logic, at the start of every frame step.</summary>
    protected abstract void PathUpdate();

    /// <summary>What the concrete agent does while its way is blocked.</summary>
    protected abstract void OnPartialPathUpdate();
}
