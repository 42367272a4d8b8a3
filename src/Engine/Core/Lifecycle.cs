using System.Runtime.ExceptionServices;

namespace Bastionfall.Engine;

/// <summary>
/// Runs the creation, enable, start, disable and destruction steps and keeps the per-step lists
/// of behaviours that the frame loop walks.
/// </summary>
internal sealed class Lifecycle
{
    readonly World m_World;
    internal readonly OrderedSteps frame = new();
    internal readonly OrderedSteps physics = new();
    internal readonly OrderedSteps late = new();
    readonly List<Behaviour> m_PendingStart = new();
    readonly WakeQueue m_Wakes = new();
    readonly Stack<List<Component>> m_Buffers = new();
    static readonly Dictionary<Type, StepMask> s_Masks = new();

    // Destroyed components of reusable types, by exact type.
    readonly Dictionary<Type, Stack<Component>> m_Reusable = new();

    /// <summary>While above zero, new components wait for the scene build to finish.</summary>
    internal int buildDepth;

    public Lifecycle(World world)
    {
        m_World = world;
        frame.BindSlot(static (b, s) => b.m_FrameSlot = s);
        physics.BindSlot(static (b, s) => b.m_PhysicsSlot = s);
        late.BindSlot(static (b, s) => b.m_LateSlot = s);
    }

    internal void ComponentAdded(Component c)
    {
        if (buildDepth > 0 || !c.m_Object.m_ActiveInHierarchy)
            return;
        Create(c);
        if (c is Behaviour b)
            TryEnable(b);
    }

    internal void EnabledChanged(Behaviour b)
    {
        if (b.m_Destroyed || !b.m_Created)
            return;
        if (b.enabled)
            TryEnable(b);
        else
            Disable(b);
    }

    /// <summary>Runs creation for every component of a freshly active tree, then enable.</summary>
    internal void TreeActivated(SceneObject root)
    {
        if (buildDepth > 0)
            return;
        var list = Rent();
        CollectActive(root, list);
        foreach (var c in list)
        {
            if (!c.m_Created && !c.m_Destroyed && c.m_Object.m_ActiveInHierarchy)
                Create(c);
        }
        foreach (var c in list)
        {
            if (c is Behaviour b && c.m_Object.m_ActiveInHierarchy)
                TryEnable(b);
        }
        Return(list);
    }

    /// <summary>Runs disable for every enabled behaviour of a tree about to become inactive.</summary>
    internal void TreeDeactivating(SceneObject root)
    {
        var list = Rent();
        CollectActive(root, list);
        foreach (var c in list)
        {
            if (c is Behaviour b)
                Disable(b);
        }
        m_World.routines.StopTree(list);
        Return(list);
    }

    /// <summary>
    /// Finishes a scene build: creation for all components, then enable. The builder may also have
    /// put objects under those kept across loads, so their scene is gone through as well.
    /// </summary>
    internal void FinishBuild(Scene scene, Scene kept)
    {
        var list = Rent();
        foreach (var root in scene.m_Roots)
            CollectActive(root, list);
        foreach (var root in kept.m_Roots)
            CollectActive(root, list);
        foreach (var c in list)
        {
            if (!c.m_Created && !c.m_Destroyed && c.m_Object.m_ActiveInHierarchy)
                Create(c);
        }
        foreach (var c in list)
        {
            if (c is Behaviour b && c.m_Object.m_ActiveInHierarchy)
                TryEnable(b);
        }
        Return(list);
    }

    static void CollectActive(SceneObject obj, List<Component> into)
    {
        if (!obj.m_ActiveInHierarchy)
            return;
        into.AddRange(obj.m_Components);
        foreach (var child in obj.transform.m_Children)
            CollectActive(child.m_Object, into);
    }

    internal static void CollectAll(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.m_Components);
        foreach (var child in obj.transform.m_Children)
            CollectAll(child.m_Object, into);
    }

    void Create(Component c)
    {
        c.m_Created = true;
        c.EngineCreated();
        if (c is Behaviour b)
        {
            if (b.m_Steps == StepMask.Unknown)
            {
                b.m_Steps = MaskOf(b.GetType());
                b.m_Order = ExecutionOrderAttribute.Of(b.GetType());
            }
            CountSleeper(b, 1);
            b.OnCreate();
        }
    }

    // Destruction carries on past a step that throws (the error is logged), so an object is never
    // left half destroyed: disabled, yet still alive in its scene.
    static void Run(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }

    void TryEnable(Behaviour b)
    {
        if (b.m_EnableNotified || !b.enabled || !b.m_Created || b.m_Destroyed || !b.m_Object.m_ActiveInHierarchy)
            return;
        b.m_EnableNotified = true;
        b.OnEnable();
        if (!b.m_EnableNotified)
            return; // disabled again inside its own enable step
        if (!b.m_Started)
        {
            if (!b.m_StartQueued)
            {
                b.m_StartQueued = true;
                m_PendingStart.Add(b);
            }
        }
        else
        {
            Schedule(b);
        }
    }

    void Disable(Behaviour b, bool destroying = false)
    {
        if (!b.m_EnableNotified)
            return;
        b.m_EnableNotified = false;
        if (b.m_WakePending)
        {
            // A step asleep until a time would never get it back once disabled: it comes back awake.
            GiveUpWake(b);
            b.m_FrameIdle = false;
        }
        frame.Remove(b, b.m_Order, ref b.m_FrameSlot);
        physics.Remove(b, b.m_Order, ref b.m_PhysicsSlot);
        late.Remove(b, b.m_Order, ref b.m_LateSlot);
        if (destroying)
            Run(b, static x => x.OnDisable());
        else
            b.OnDisable();
    }

    void Schedule(Behaviour b)
    {
        var m = b.m_Steps;
        if ((m & StepMask.Frame) != 0)
            frame.Add(b, b.m_Order, ref b.m_FrameSlot, b.m_FrameIdle);
        if ((m & StepMask.Physics) != 0)
            physics.Add(b, b.m_Order, ref b.m_PhysicsSlot, b.m_PhysicsIdle);
        if ((m & StepMask.Late) != 0)
            late.Add(b, b.m_Order, ref b.m_LateSlot);
    }

    internal void WakeAt(Behaviour b, double time)
    {
        b.m_WakePending = true;
        m_Wakes.Push(time, b, ++b.m_WakeStamp);
    }

    /// <summary>Drops a pending wake; its entry stays queued and is passed over when it comes due.</summary>
    internal void GiveUpWake(Behaviour b)
    {
        if (!b.m_WakePending)
            return;
        b.m_WakePending = false;
        b.m_WakeStamp++;
    }

    /// <summary>Gives back the frame steps whose wake time has come (once a frame, before the frame steps).</summary>
    internal void RunDueWakes(double now)
    {
        while (m_Wakes.TryPopDue(now, out var b, out var stamp))
        {
            if (!b.m_WakePending || b.m_WakeStamp != stamp || b.m_Destroyed)
                continue; // given up, asked again or gone: a stale entry
            b.m_WakePending = false;
            b.SetFrameIdle(false);
        }
    }

    internal int queuedWakes => m_Wakes.count;

    internal int wakeCapacity => m_Wakes.capacity;

    // Only a frame step can sleep.
    void CountSleeper(Component c, int change)
    {
        if (c is Behaviour b && (b.m_Steps & StepMask.Frame) != 0)
            m_Wakes.CountSleepers(change);
    }

    ExceptionDispatchInfo m_StartError;

    /// <summary>
    /// Runs the start step of behaviours enabled since the last call, then schedules them. A start
    /// step that throws does not stop the others; the first such error is kept for
    /// <see cref="ThrowStartError"/> once the frame is over, later ones in the same frame are logged.
    /// </summary>
    internal void RunPendingStarts()
    {
        // Starts may enable further behaviours; those start in the same pass.
        for (var i = 0; i < m_PendingStart.Count; i++)
        {
            var b = m_PendingStart[i];
            b.m_StartQueued = false;
            if (b.m_Started || !b.m_EnableNotified || b.m_Destroyed)
                continue;
            b.m_Started = true;
            try
            {
                b.OnStart();
            }
            catch (Exception e)
            {
                if (m_StartError is null)
                    m_StartError = ExceptionDispatchInfo.Capture(e);
                else
                    Log.Exception(e, b);
            }
            if (b.m_EnableNotified && !b.m_Destroyed)
                Schedule(b);
        }
        m_PendingStart.Clear();
    }

    /// <summary>
    /// A game error thrown by a start step reaches the caller of the frame, as the game's errors
    /// do, but only after the frame has run to its end with everyone else started.
    /// </summary>
    internal void ThrowStartError()
    {
        var e = m_StartError;
        m_StartError = null;
        e?.Throw();
    }

    /// <summary>Destroys a component now: disable, destruction step, removal.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c.m_Destroyed)
            return;
        if (c is Transform)
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        if (c is Behaviour b)
            Disable(b, destroying: true);
        if (c.m_Created && c is Behaviour bb)
            Run(bb, static x => x.OnDestroyed());
        if (c.m_Created)
        {
            EngineDestroyed(c);
            CountSleeper(c, -1);
        }
        c.m_Destroyed = true;
        c.m_Object.RemoveFromList(c);
        if (c is Behaviour routinesOwner)
            m_World.routines.StopAll(routinesOwner);
        if (c is IReusableComponent)
            KeepForReuse(c);
    }

    // PERF: room from the start for a crowd's worth of one kind (a slowed crowd leaving a frost
    // field at once), so the stack does not grow in the middle of a fight.
    const int k_ReusableStart = 1024;

    void KeepForReuse(Component c)
    {
        // One still waiting for its start step is in the pending list; let it go.
        if (c is Behaviour { m_StartQueued: true })
            return;
        var type = c.GetType();
        if (!m_Reusable.TryGetValue(type, out var stack))
            m_Reusable.Add(type, stack = new Stack<Component>(k_ReusableStart));
        stack.Push(c);
    }

    /// <summary>A destroyed <typeparamref name="T"/> made as good as new, or null when none is kept.</summary>
    internal T TakeReusable<T>() where T : Component
    {
        if (!ReusableType<T>.value || !m_Reusable.TryGetValue(typeof(T), out var stack) || stack.Count == 0)
            return null;
        var c = (T)stack.Pop();
        c.m_DestroyRequested = false;
        c.m_Destroyed = false;
        c.m_Created = false;
        c.m_Object = null;
        c.m_Transform = null;
        if (c is Behaviour b)
        {
            b.ResetEnabled();
            b.m_EnableNotified = false;
            b.m_Started = false;
            b.m_StartQueued = false;
            b.m_FrameIdle = false;
            b.m_PhysicsIdle = false;
            GiveUpWake(b);
        }
        ((IReusableComponent)c).ResetForReuse();
        return c;
    }

    static class ReusableType<T>
    {
        internal static readonly bool value = typeof(IReusableComponent).IsAssignableFrom(typeof(T));
    }

    /// <summary>Destroys an object tree now: disable steps, destruction steps, then detach.</summary>
    internal void DestroyObject(SceneObject obj)
    {
        if (obj.m_Destroyed)
            return;
        var list = Rent();
        CollectAll(obj, list);
        if (obj.m_ActiveInHierarchy)
        {
            foreach (var c in list)
            {
                if (c is Behaviour b)
                    Disable(b, destroying: true);
            }
        }
        m_World.routines.StopTree(list);
        foreach (var c in list)
        {
            if (c.m_Created && c is Behaviour b)
                Run(b, static x => x.OnDestroyed());
        }
        foreach (var c in list)
        {
            if (c.m_Created)
            {
                EngineDestroyed(c);
                CountSleeper(c, -1);
            }
            c.m_Destroyed = true;
        }
        var t = obj.transform;
        if (t.m_Parent is not null)
            t.m_Parent.RemoveChild(t);
        else
            obj.m_Scene?.RemoveRoot(obj);
        MarkDestroyed(obj);
        Return(list);
    }

    static void EngineDestroyed(Component c)
    {
        try
        {
            c.EngineDestroyed();
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    static void MarkDestroyed(SceneObject obj)
    {
        obj.m_Destroyed = true;
        if (obj.m_HierarchyWatched && obj.m_ActiveInHierarchy)
            HierarchyChanges.Mark();
        obj.m_ActiveInHierarchy = false;
        foreach (var child in obj.transform.m_Children)
            MarkDestroyed(child.m_Object);
    }

    List<Component> Rent() => m_Buffers.Count > 0 ? m_Buffers.Pop() : new List<Component>(32);

    void Return(List<Component> list)
    {
        list.Clear();
        m_Buffers.Push(list);
    }

    internal static StepMask MaskOf(Type type)
    {
        if (s_Masks.TryGetValue(type, out var mask))
            return mask;
        mask = StepMask.None;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnFrame)))
            mask |= StepMask.Frame;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnPhysicsStep)))
            mask |= StepMask.Physics;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnLateFrame)))
            mask |= StepMask.Late;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnStart)))
            mask |= StepMask.Start;
        s_Masks[type] = mask;
        return mask;
    }

}

/// <summary>
/// A list of behaviours walked once per step. A removal only marks the slot, and the walk skips
/// marked slots. So behaviours may enable and disable each other while it runs (one switched off
/// and on again before its turn keeps its turn, and nobody runs twice), and nothing allocates in
/// steady state. A behaviour added again after a walk has passed since its removal goes to the
/// end, as a new one does; its old slot stays a dead hole. Holes are closed in one pass only once
/// they are as many as the live ones, so a frame with a removal costs nothing extra.
/// </summary>
internal sealed class StepList
{
    const int k_MinHolesToCompact = 64;

    Behaviour[] m_Items = new Behaviour[64];
    // Per slot: removed (a hole, or taken back within its walk) and idle (its behaviour asked to be
    // passed over). PERF: the walk tests one byte here and never touches an idle behaviour.
    byte[] m_Flags = new byte[64];
    const byte k_Removed = 1;
    const byte k_Idle = 2;
    // The walk count when each marked slot was marked: a slot marked before the last walk began is closed for good.
    int[] m_RemovedAt = new int[64];
    int m_Count;
    int m_Holes;
    int m_Walking;
    int m_Walks;

    public int count => m_Count - m_Holes;

    public void Add(Behaviour b, ref int slot, bool idle = false)
    {
        if (slot >= 0)
        {
            if ((m_Flags[slot] & k_Removed) == 0)
                return;
            if (m_RemovedAt[slot] == m_Walks)
            {
                // Still in its turn since its removal: take the removal back.
                m_Flags[slot] = idle ? k_Idle : (byte)0;
                m_Holes--;
                return;
            }
            // A walk went by without it: the old slot is a hole now and the behaviour joins at the end.
            m_Items[slot] = null;
        }
        // A full list closes its holes before it grows, so steady churn never needs more room.
        if (m_Count == m_Items.Length && m_Holes > 0 && m_Walking == 0)
            Compact();
        if (m_Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Items.Length * 2);
            Array.Resize(ref m_Flags, m_Items.Length);
            Array.Resize(ref m_RemovedAt, m_Items.Length);
        }
        slot = m_Count;
        m_Flags[m_Count] = idle ? k_Idle : (byte)0;
        m_Items[m_Count++] = b;
    }

    /// <summary>Marks the behaviour in <paramref name="slot"/> idle (passed over by walks) or not; its place stays.</summary>
    public void SetIdle(int slot, bool idle)
    {
        if (slot < 0)
            return;
        if (idle)
            m_Flags[slot] |= k_Idle;
        else
            m_Flags[slot] &= unchecked((byte)~k_Idle);
    }

    public void Remove(Behaviour b, ref int slot)
    {
        if (slot < 0 || (m_Flags[slot] & k_Removed) != 0)
            return;
        m_Flags[slot] |= k_Removed;
        m_RemovedAt[slot] = m_Walks;
        m_Holes++;
    }

    public void Walk<TStep>() where TStep : struct, IStep
    {
        CompactIfIdle();
        Walk<TStep>(m_Count); // behaviours added during the walk run from the next one
    }

    internal int rawCount => m_Count;

    /// <summary>
    /// A walk begins (unless one is running): slots marked before now are closed for good, and
    /// their holes are closed up once they are many.
    /// </summary>
    internal void CompactIfIdle()
    {
        if (m_Walking != 0)
            return;
        m_Walks++;
        if (m_Holes >= k_MinHolesToCompact && m_Holes >= m_Count - m_Holes)
            Compact();
    }

    /// <summary>Walks the first <paramref name="n"/> slots (the count when the walk began).</summary>
    internal void Walk<TStep>(int n, IStepTimer timer = null) where TStep : struct, IStep
    {
        if (timer is not null)
        {
            WalkTimed<TStep>(n, timer);
            return;
        }
        m_Walking++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (m_Flags[i] != 0)
                    continue;
                var b = m_Items[i];
                try
                {
                    default(TStep).Run(b);
                }
                catch (Exception e)
                {
                    Log.Exception(e, b);
                }
            }
        }
        finally
        {
            m_Walking--;
        }
    }

    // The same walk, each call timed: only a measuring run sets a timer.
    void WalkTimed<TStep>(int n, IStepTimer timer) where TStep : struct, IStep
    {
        m_Walking++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (m_Flags[i] != 0)
                    continue;
                var b = m_Items[i];
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                try
                {
                    default(TStep).Run(b);
                }
                catch (Exception e)
                {
                    Log.Exception(e, b);
                }
                timer.Took(b, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            }
        }
        finally
        {
            m_Walking--;
        }
    }

    /// <summary>
    /// Closes the holes, keeping the order. A slot marked since the last walk began keeps its
    /// place among the others (it may still be taken back); the rest go.
    /// </summary>
    void Compact()
    {
        var w = 0;
        var holes = 0;
        for (var r = 0; r < m_Count; r++)
        {
            var b = m_Items[r];
            var flags = m_Flags[r];
            m_Flags[r] = 0;
            var removed = (flags & k_Removed) != 0;
            if (removed && (b is null || m_RemovedAt[r] != m_Walks))
            {
                // A dead hole's behaviour lives on in a later slot.
                if (b is not null)
                    m_SlotSetter(b, -1);
                continue;
            }
            if (removed)
            {
                m_RemovedAt[w] = m_RemovedAt[r];
                holes++;
            }
            m_Flags[w] = flags;
            m_Items[w] = b;
            if (w != r)
                m_SlotSetter(b, w);
            w++;
        }
        Array.Clear(m_Items, w, m_Count - w);
        m_Count = w;
        m_Holes = holes;
    }

    // PERF: each list sets its own slot field on the behaviour through a cached delegate.
    Action<Behaviour, int> m_SlotSetter;

    internal void BindSlot(Action<Behaviour, int> setter) => m_SlotSetter = setter;
}

/// <summary>
/// One step's lists, one per execution order in use, walked in ascending order. Nearly every
/// behaviour has order 0, so a walk is usually one list. Behaviours added during a walk run from
/// the next one, whichever order they have.
/// </summary>
internal sealed class OrderedSteps
{
    StepList[] m_Lists = new StepList[4];
    int[] m_Orders = new int[4];
    int[] m_Limits = new int[4];
    int m_Count;
    Action<Behaviour, int> m_SlotSetter;

    /// <summary>Set by a measuring run to time each behaviour's step; null in play.</summary>
    internal IStepTimer timer;

    public int count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < m_Count; i++)
                n += m_Lists[i].count;
            return n;
        }
    }

    internal void BindSlot(Action<Behaviour, int> setter) => m_SlotSetter = setter;

    public void Add(Behaviour b, int order, ref int slot, bool idle = false) => ListFor(order).Add(b, ref slot, idle);

    public void SetIdle(int order, int slot, bool idle)
    {
        var i = IndexOf(order);
        if (i >= 0)
            m_Lists[i].SetIdle(slot, idle);
    }

    public void Remove(Behaviour b, int order, ref int slot)
    {
        var i = IndexOf(order);
        if (i >= 0)
            m_Lists[i].Remove(b, ref slot);
    }

    public void Walk<TStep>() where TStep : struct, IStep
    {
        var n = m_Count;
        for (var i = 0; i < n; i++)
        {
            m_Lists[i].CompactIfIdle();
            m_Limits[i] = m_Lists[i].rawCount;
        }
        // By order value: a list made during the walk (a new order) may shift the arrays; it is not walked.
        var last = int.MinValue;
        var first = true;
        while (true)
        {
            var next = -1;
            for (var i = 0; i < m_Count; i++)
            {
                var o = m_Orders[i];
                if ((first || o > last) && m_Limits[i] > 0 && (next < 0 || o < m_Orders[next]))
                    next = i;
            }
            if (next < 0)
                break;
            first = false;
            last = m_Orders[next];
            var list = m_Lists[next];
            var limit = m_Limits[next];
            m_Limits[next] = 0;
            list.Walk<TStep>(limit, timer);
        }
    }

    int IndexOf(int order)
    {
        for (var i = 0; i < m_Count; i++)
        {
            if (m_Orders[i] == order)
                return i;
        }
        return -1;
    }

    StepList ListFor(int order)
    {
        var i = IndexOf(order);
        if (i >= 0)
            return m_Lists[i];
        if (m_Count == m_Lists.Length)
        {
            Array.Resize(ref m_Lists, m_Count * 2);
            Array.Resize(ref m_Orders, m_Count * 2);
            Array.Resize(ref m_Limits, m_Count * 2);
        }
        var list = new StepList();
        list.BindSlot(m_SlotSetter);
        // Kept in ascending order; a new list starts with no walk limit, so a running walk skips it.
        var at = m_Count;
        while (at > 0 && m_Orders[at - 1] > order)
        {
            m_Lists[at] = m_Lists[at - 1];
            m_Orders[at] = m_Orders[at - 1];
            m_Limits[at] = m_Limits[at - 1];
            at--;
        }
        m_Lists[at] = list;
        m_Orders[at] = order;
        m_Limits[at] = 0;
        m_Count++;
        return list;
    }
}

/// <summary>
/// Wakes asked for, soonest first: a binary min-heap of (time, behaviour, stamp). An entry whose
/// stamp no longer matches its behaviour's was given up and is dropped when it comes due.
/// PERF: O(log n) a wake, one comparison a frame when none is due, nothing allocated once grown.
/// </summary>
internal sealed class WakeQueue
{
    struct Entry
    {
        public double time;
        public Behaviour behaviour;
        public int stamp;
    }

    Entry[] m_Heap = new Entry[64];
    int m_Count;
    int m_Sleepers;

    public int count => m_Count;

    public int capacity => m_Heap.Length;

    /// <summary>
    /// One more (or, with −1, one fewer) behaviour that may sleep. Each holds at most one live
    /// wake, so room for all of them is made as they are made (pools filling before play), not
    /// when a fight first puts that many to sleep at once.
    /// </summary>
    public void CountSleepers(int change)
    {
        m_Sleepers += change;
        if (m_Sleepers > m_Heap.Length)
            Array.Resize(ref m_Heap, Math.Max(m_Heap.Length * 2, m_Sleepers));
    }

    public void Push(double time, Behaviour b, int stamp)
    {
        if (m_Count == m_Heap.Length)
            MakeRoom();
        var i = m_Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (m_Heap[parent].time <= time)
                break;
            m_Heap[i] = m_Heap[parent];
            i = parent;
        }
        m_Heap[i] = new Entry { time = time, behaviour = b, stamp = stamp };
    }

    public bool TryPopDue(double now, out Behaviour b, out int stamp)
    {
        if (m_Count == 0 || m_Heap[0].time > now)
        {
            b = null;
            stamp = 0;
            return false;
        }
        b = m_Heap[0].behaviour;
        stamp = m_Heap[0].stamp;
        var last = m_Heap[--m_Count];
        m_Heap[m_Count] = default;
        if (m_Count > 0)
            SiftDown(0, last);
        return true;
    }

    /// <summary>
    /// The heap is full: the given-up entries go now rather than when due (they are passed over
    /// then; nothing else reads them), and it grows only if live wakes still fill most of it.
    /// Wakes due together all run before any frame step, so the new order among them changes nothing.
    /// </summary>
    void MakeRoom()
    {
        var live = 0;
        for (var i = 0; i < m_Count; i++)
        {
            var e = m_Heap[i];
            if (e.behaviour.m_WakePending && e.behaviour.m_WakeStamp == e.stamp)
                m_Heap[live++] = e;
        }
        Array.Clear(m_Heap, live, m_Count - live);
        m_Count = live;
        for (var i = m_Count / 2 - 1; i >= 0; i--)
            SiftDown(i, m_Heap[i]);
        if (m_Count > m_Heap.Length / 4 * 3)
            Array.Resize(ref m_Heap, m_Heap.Length * 2);
    }

    void SiftDown(int i, Entry item)
    {
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= m_Count)
                break;
            if (child + 1 < m_Count && m_Heap[child + 1].time < m_Heap[child].time)
                child++;
            if (m_Heap[child].time >= item.time)
                break;
            m_Heap[i] = m_Heap[child];
            i = child;
        }
        m_Heap[i] = item;
    }
}

/// <summary>Told how long each behaviour's step took, in stopwatch ticks.</summary>
internal interface IStepTimer
{
    void Took(Behaviour b, long ticks);
}

/// <summary>
/// Which step a walk calls. PERF: a struct type argument, so each walk is compiled for its step
/// and calls the behaviour's override directly instead of through a delegate.
/// </summary>
internal interface IStep
{
    void Run(Behaviour b);
}

internal readonly struct RunFrame : IStep
{
    public void Run(Behaviour b) => b.OnFrame();
}

internal readonly struct RunPhysicsStep : IStep
{
    public void Run(Behaviour b) => b.OnPhysicsStep();
}

internal readonly struct RunLateFrame : IStep
{
    public void Run(Behaviour b) => b.OnLateFrame();
}
