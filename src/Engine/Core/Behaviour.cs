namespace Bastionfall.Engine;

/// <summary>
/// A component with an enabled flag and the engine's steps. Each step is an empty virtual method;
/// the engine finds once per type which ones a type overrides and schedules only those.
/// Overrides call the base step first.
/// </summary>
public abstract class Behaviour : Component
{
    [Authored] bool m_Enabled = true;

    internal bool m_EnableNotified;
    internal bool m_Started;
    internal bool m_StartQueued;
    internal int m_FrameSlot = -1;
    internal int m_PhysicsSlot = -1;
    internal int m_LateSlot = -1;
    internal StepMask m_Steps = StepMask.Unknown;
    internal int m_Order;
    internal bool m_FrameIdle;
    internal bool m_PhysicsIdle;
    // A wake asked for with SleepFrameStepUntil; the stamp tells a live one from those given up.
    internal bool m_WakePending;
    internal int m_WakeStamp;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
                return;
            m_Enabled = value;
            World.current.lifecycle.EnabledChanged(this);
        }
    }

    // A reused instance starts enabled, as a fresh one does.
    internal void ResetEnabled() => m_Enabled = true;

    /// <summary>
    /// While true the frame step is not called, though the behaviour stays enabled and keeps its
    /// turn among the others, so clearing it (even from an earlier step of the same walk) gives
    /// the step back exactly where it was. For a behaviour with nothing to do most frames: a
    /// crowd of them would otherwise be visited only to return.
    /// </summary>
    protected bool frameStepIdle
    {
        get => m_FrameIdle;
        set
        {
            // PERF: a wake-up that changes nothing (an awake crowd told of each change) costs a test.
            if (m_FrameIdle == value && !m_WakePending)
                return;
            var lifecycle = World.current.lifecycle;
            lifecycle.GiveUpWake(this);
            SetIdle(ref m_FrameIdle, lifecycle.frame, m_FrameSlot, value);
        }
    }

    /// <summary>
    /// Sleeps the frame step (see <see cref="frameStepIdle"/>) until game time
    /// <paramref name="time"/> (<see cref="Clock.timeAsDouble"/>): the first frame at or past it
    /// gets it back, before anyone's frame step runs. Setting <see cref="frameStepIdle"/>, asking
    /// again, disabling or destroying the behaviour gives the wake up; disabling also wakes the
    /// step, so it is there when the behaviour is enabled again. Ask once a sleep: every ask stays
    /// queued until its time.
    /// </summary>
    protected void SleepFrameStepUntil(double time)
    {
        var lifecycle = World.current.lifecycle;
        SetIdle(ref m_FrameIdle, lifecycle.frame, m_FrameSlot, true);
        lifecycle.WakeAt(this, time);
    }

    internal void SetFrameIdle(bool value) => SetIdle(ref m_FrameIdle, World.current.lifecycle.frame, m_FrameSlot, value);

    /// <summary>The same as <see cref="frameStepIdle"/>, for the physics step.</summary>
    protected bool physicsStepIdle
    {
        get => m_PhysicsIdle;
        set => SetIdle(ref m_PhysicsIdle, World.current.lifecycle.physics, m_PhysicsSlot, value);
    }

    void SetIdle(ref bool flag, OrderedSteps steps, int slot, bool value)
    {
        if (flag == value)
            return;
        flag = value;
        steps.SetIdle(m_Order, slot, value);
    }

    /// <summary>Enabled, created and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_Enabled && m_EnableNotified;

    /// <summary>Runs once, when the component comes into being on an active object or at its first activation.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs each time the behaviour becomes enabled on an active object (right after creation too).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the behaviour's first frame step.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs once per frame after the physics steps.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Runs once per fixed physics step (0.02 s of game time), before the simulation.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs once per frame after every frame step and the coroutines.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Runs when the behaviour is disabled, its object deactivated, or before destruction.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs when the component is destroyed (end of frame), if it had been created.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A collider entered a trigger on this object (sent after the physics step).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Starts a coroutine owned by this behaviour; its first part runs at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.current.routines.Start(this, routine);

    public void StopRoutine(Routine routine) => World.current.routines.Stop(routine);

    public void StopAllRoutines() => World.current.routines.StopAll(this);
}

/// <summary>
/// Where a behaviour type's frame, physics and late steps run among the others: lower orders
/// first, 0 for types without the attribute; within one order, in the order they were scheduled.
/// An input reader that others listen to takes a negative order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    static readonly Dictionary<Type, int> s_Orders = new();

    public ExecutionOrderAttribute(int order) => this.order = order;

    public int order { get; }

    internal static int Of(Type type)
    {
        if (s_Orders.TryGetValue(type, out var order))
            return order;
        var a = (ExecutionOrderAttribute)GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true);
        order = a?.order ?? 0;
        s_Orders[type] = order;
        return order;
    }
}

/// <summary>Which steps a behaviour type overrides.</summary>
[Flags]
internal enum StepMask
{
    None = 0,
    Frame = 1,
    Physics = 2,
    Late = 4,
    Start = 8,
    Unknown = 1 << 30,
}
