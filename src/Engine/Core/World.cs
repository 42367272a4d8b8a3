using Bastionfall.Engine.Platform;

namespace Bastionfall.Engine;

/// <summary>
/// One running game: scenes, time, input, random source, the step lists and the engine systems.
/// The frame loop lives here; hosts only feed it input and a frame length, and draw after it.
/// </summary>
public sealed class World : IDisposable
{
    static World s_Current;

    /// <summary>The world the running code belongs to: the last one created or made current.</summary>
    public static World current
    {
        get => s_Current ?? throw new InvalidOperationException("No world exists; create one first.");
        private set => s_Current = value;
    }

    public static bool exists => s_Current is not null;

    internal readonly Lifecycle lifecycle;
    internal readonly RoutineScheduler routines;
    readonly List<EngineObject> m_DestroyQueue = new();
    readonly List<EngineObject> m_Destroying = new();
    readonly List<(EngineObject obj, double at)> m_Delayed = new();
    readonly List<EngineSystem> m_Systems = new();
    float m_Accumulator;
    bool m_Disposed;

    static int s_LocalSlots;
    object[] m_Locals = Array.Empty<object>();

    PlatformServices m_Platform;
    string m_OwnTemporaryFolder;

    /// <summary>
    /// The machine's services for this world. Hosts set them before the first scene; a world left
    /// without gets quiet ones over a fresh temporary data folder, never the player's own, and
    /// removes that folder when it is disposed.
    /// </summary>
    public PlatformServices platform
    {
        get
        {
            if (m_Platform is null)
            {
                m_OwnTemporaryFolder = Path.Combine(Path.GetTempPath(), "bastionfall-" + Guid.NewGuid().ToString("N"));
                m_Platform = QuietPlatform.Create(m_OwnTemporaryFolder);
            }
            return m_Platform;
        }
        set => m_Platform = value;
    }

    public TimeState time { get; } = new();
    public InputState input { get; } = new();
    public RandomSource random { get; }
    public SceneManager scenes { get; }

    /// <summary>Run settings given on the command line for the game (such as "autostart"), by name.</summary>
    public Dictionary<string, string> settings { get; } = new();

    /// <summary>Values a run reports in its summary; systems and game code add to it.</summary>
    public RunSummary summary { get; } = new();

    /// <summary>Set by the game's Quit control; the host ends the run after the frame.</summary>
    public bool quitRequested { get; private set; }

    public void RequestQuit() => quitRequested = true;

    public World(int seed = 0)
    {
        random = new RandomSource(seed);
        lifecycle = new Lifecycle(this);
        routines = new RoutineScheduler(this);
        current = this;
        scenes = new SceneManager(this);
    }

    /// <summary>Makes this world the current one again (tests that hold two).</summary>
    public void MakeCurrent() => current = this;

    public void AddSystem(EngineSystem system)
    {
        m_Systems.Add(system);
        m_Systems.Sort(static (a, b) => a.order.CompareTo(b.order));
        system.Attach(this);
    }

    public T GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in m_Systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    internal void QueueDestroy(EngineObject obj) => m_DestroyQueue.Add(obj);

    internal void QueueDelayedDestroy(EngineObject obj, float delay) => m_Delayed.Add((obj, time.timeAsDouble + delay));

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds: physics steps, starts, frame steps,
    /// coroutines, late steps, then <paramref name="draw"/>, then the end of the frame.
    /// </summary>
    public void Frame(float realDelta, Action draw = null)
    {
        current = this;
        var t = time;
        // A negative or NaN frame length becomes an empty frame, never NaN time.
        realDelta = realDelta > 0f ? FloatMath.Min(realDelta, t.maximumDeltaTime) : 0f;
        t.AdvanceFrame(realDelta);

        m_Accumulator += t.frameDeltaTime;
        var steps = 0;
        while (m_Accumulator >= t.fixedDeltaTime - 1e-6f && steps < t.maximumPhysicsStepsPerFrame)
        {
            m_Accumulator -= t.fixedDeltaTime;
            steps++;
            PhysicsStep();
        }
        if (steps == t.maximumPhysicsStepsPerFrame && m_Accumulator > t.fixedDeltaTime)
            m_Accumulator = 0f; // drop what cannot be caught up rather than spiralling

        lifecycle.RunPendingStarts();
        // The interface's pointer step: what each pointer is over, and its clicks, before anyone's frame step.
        for (var i = 0; i < m_Systems.Count; i++)
        {
            if (m_Systems[i].Takes(SystemSteps.BeforeFrame))
                Guard(m_Systems[i], static (s, _) => s.BeforeFrame(), this);
        }
        lifecycle.RunDueWakes(t.timeAsDouble);
        lifecycle.frame.Walk<RunFrame>();
        for (var i = 0; i < m_Systems.Count; i++)
        {
            if (m_Systems[i].Takes(SystemSteps.Frame))
                Guard(m_Systems[i], static (s, w) => s.Frame(w.time.frameDeltaTime), this);
        }
        routines.RunFrame();
        lifecycle.late.Walk<RunLateFrame>();
        for (var i = 0; i < m_Systems.Count; i++)
        {
            if (m_Systems[i].Takes(SystemSteps.LateFrame))
                Guard(m_Systems[i], static (s, _) => s.LateFrame(), this);
        }

        draw?.Invoke();

        EndOfFrame();
        lifecycle.ThrowStartError();
    }

    void PhysicsStep()
    {
        var t = time;
        t.inPhysicsStep = true;
        try
        {
            t.AdvanceFixed();
            lifecycle.physics.Walk<RunPhysicsStep>();
            // By index: a contact event may bring in a new system (the first effect of a run).
            for (var i = 0; i < m_Systems.Count; i++)
            {
                if (m_Systems[i].Takes(SystemSteps.PhysicsStep))
                    Guard(m_Systems[i], static (s, w) => s.PhysicsStep(w.time.fixedDeltaTime), this);
            }
            for (var i = 0; i < m_Systems.Count; i++)
            {
                if (m_Systems[i].Takes(SystemSteps.AfterPhysicsStep))
                    Guard(m_Systems[i], static (s, _) => s.AfterPhysicsStep(), this);
            }
        }
        finally
        {
            t.inPhysicsStep = false;
        }
    }

    static void Guard(EngineSystem s, Action<EngineSystem, World> step, World w)
    {
        try
        {
            step(s, w);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    void EndOfFrame()
    {
        routines.RunEndOfFrame();
        if (m_Delayed.Count > 0)
        {
            for (var i = m_Delayed.Count - 1; i >= 0; i--)
            {
                if (m_Delayed[i].at <= time.timeAsDouble)
                {
                    EngineObject.Destroy(m_Delayed[i].obj);
                    m_Delayed.RemoveAt(i);
                }
            }
        }
        FlushDestroyed();
        scenes.EndOfFrame();
    }

    /// <summary>Carries out the destructions queued so far (the end of a frame does this).</summary>
    public void FlushDestroyed()
    {
        // Destruction steps may destroy more; keep going until the queue is empty.
        while (m_DestroyQueue.Count > 0)
        {
            m_Destroying.AddRange(m_DestroyQueue);
            m_DestroyQueue.Clear();
            foreach (var obj in m_Destroying)
            {
                try
                {
                    switch (obj)
                    {
                        case SceneObject so:
                            lifecycle.DestroyObject(so);
                            break;
                        case Component c:
                            lifecycle.DestroyComponent(c);
                            break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, obj);
                }
            }
            m_Destroying.Clear();
        }
    }

    internal void OnSceneLoaded(Scene scene)
    {
        foreach (var s in m_Systems)
            s.SceneLoaded(scene);
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        m_Accumulator = 0f;
        foreach (var s in m_Systems)
            s.SceneUnloaded(scene);
    }

    internal static int NewLocalSlot() => Interlocked.Increment(ref s_LocalSlots) - 1;

    internal object GetLocal(int index) => index < m_Locals.Length ? m_Locals[index] : null;

    internal void SetLocal(int index, object value)
    {
        if (index >= m_Locals.Length)
        {
            if (value is null)
                return;
            Array.Resize(ref m_Locals, Math.Max(index + 1, Math.Max(s_LocalSlots, 8)));
        }
        m_Locals[index] = value;
    }

    /// <summary>
    /// Ends this world: every object goes, kept-across-loads ones too, with its disable and
    /// destruction steps; then the engine systems are disposed and dropped, the world's own slots
    /// emptied and a temporary data folder it made for itself removed. Another world that was
    /// current stays current.
    /// </summary>
    public void Dispose()
    {
        if (m_Disposed)
            return;
        var previous = s_Current;
        current = this;
        try
        {
            scenes.UnloadAll();
            m_Delayed.Clear();
            FlushDestroyed();
        }
        finally
        {
            m_Disposed = true;
            foreach (var s in m_Systems)
            {
                try
                {
                    s.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            m_Systems.Clear();
            Array.Clear(m_Locals);
            RemoveOwnTemporaryFolder();
            s_Current = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    void RemoveOwnTemporaryFolder()
    {
        if (m_OwnTemporaryFolder is null)
            return;
        try
        {
            if (Directory.Exists(m_OwnTemporaryFolder))
                Directory.Delete(m_OwnTemporaryFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the world's temporary folder '{m_OwnTemporaryFolder}': {e.Message}");
        }
    }
}

/// <summary>The frame-loop steps an engine system overrides.</summary>
[Flags]
internal enum SystemSteps : byte
{
    None = 0,
    PhysicsStep = 1,
    AfterPhysicsStep = 2,
    BeforeFrame = 4,
    Frame = 8,
    LateFrame = 16,
}

/// <summary>An engine service stepped with the frame: physics, navigation, particles…</summary>
public abstract class EngineSystem : IDisposable
{
    static readonly Dictionary<Type, SystemSteps> s_Steps = new();

    public World world { get; private set; }

    /// <summary>Systems run in ascending order within each step.</summary>
    public virtual int order => 0;

    // PERF: the frame loop calls a system only for the steps it overrides; most take one or two
    // of the five, and each call goes through a guard and a delegate.
    SystemSteps m_Steps;

    internal bool Takes(SystemSteps step) => (m_Steps & step) != 0;

    internal void Attach(World w)
    {
        m_Steps = StepsOf(GetType());
        world = w;
        Attached();
    }

    static SystemSteps StepsOf(Type type)
    {
        lock (s_Steps)
        {
            if (s_Steps.TryGetValue(type, out var steps))
                return steps;
            if (Overrides.Method(type, typeof(EngineSystem), nameof(PhysicsStep), typeof(float)))
                steps |= SystemSteps.PhysicsStep;
            if (Overrides.Method(type, typeof(EngineSystem), nameof(AfterPhysicsStep)))
                steps |= SystemSteps.AfterPhysicsStep;
            if (Overrides.Method(type, typeof(EngineSystem), nameof(BeforeFrame)))
                steps |= SystemSteps.BeforeFrame;
            if (Overrides.Method(type, typeof(EngineSystem), nameof(Frame), typeof(float)))
                steps |= SystemSteps.Frame;
            if (Overrides.Method(type, typeof(EngineSystem), nameof(LateFrame)))
                steps |= SystemSteps.LateFrame;
            s_Steps[type] = steps;
            return steps;
        }
    }


    protected virtual void Attached()
    {
    }

    /// <summary>After the physics-step behaviours of one fixed step.</summary>
    public virtual void PhysicsStep(float dt)
    {
    }

    /// <summary>After every system's physics step (contact events go here).</summary>
    public virtual void AfterPhysicsStep()
    {
    }

    /// <summary>After the pending start steps, before behaviours' frame steps (the interface's pointer step).</summary>
    public virtual void BeforeFrame()
    {
    }

    /// <summary>After the frame steps, before coroutines.</summary>
    public virtual void Frame(float dt)
    {
    }

    public virtual void LateFrame()
    {
    }

    public virtual void SceneLoaded(Scene scene)
    {
    }

    public virtual void SceneUnloaded(Scene scene)
    {
    }

    public virtual void Dispose()
    {
    }
}
