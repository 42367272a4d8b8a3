namespace Bastionfall.Engine.Tests.Core;

/// <summary>What probes saw, in order, as "label.step" entries.</summary>
public static class Journal
{
    public static readonly List<string> entries = new();

    public static void Clear() => entries.Clear();

    public static void Add(string entry) => entries.Add(entry);

    /// <summary>Entries of one step only ("create", "frame"…), as their labels.</summary>
    public static string[] Of(string step) =>
        entries.Where(e => e.EndsWith("." + step, StringComparison.Ordinal))
            .Select(e => e[..^(step.Length + 1)]).ToArray();

    public static string Text => string.Join(" ", entries);

    /// <summary>The entries without physics steps, for tests that step at 60 frames a second.</summary>
    public static string TextWithoutPhysics =>
        string.Join(" ", entries.Where(e => !e.EndsWith(".physics", StringComparison.Ordinal)));
}

/// <summary>
/// A behaviour that writes every step it receives to the <see cref="Journal"/> and can run a
/// test's action inside any of them.
/// </summary>
public class Probe : Behaviour
{
    public string label = "";

    public Action<Probe> whenCreated;
    public Action<Probe> whenEnabled;
    public Action<Probe> whenStarted;
    public Action<Probe> whenFrame;
    public Action<Probe> whenPhysics;
    public Action<Probe> whenLate;
    public Action<Probe> whenDisabled;
    public Action<Probe> whenDestroyed;

    public string tag => string.IsNullOrEmpty(label) ? sceneObject.name : label;

    public bool idle
    {
        get => frameStepIdle;
        set => frameStepIdle = value;
    }

    public bool physicsIdle
    {
        get => physicsStepIdle;
        set => physicsStepIdle = value;
    }

    void Record(string step, Action<Probe> action)
    {
        Journal.Add(tag + "." + step);
        action?.Invoke(this);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Record("create", whenCreated);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Record("enable", whenEnabled);
    }

    protected internal override void OnStart()
    {
        base.OnStart();
        Record("start", whenStarted);
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        Record("frame", whenFrame);
    }

    protected internal override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        Record("physics", whenPhysics);
    }

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        Record("late", whenLate);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Record("disable", whenDisabled);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        Record("destroyed", whenDestroyed);
    }
}

/// <summary>A behaviour that only has a frame step, to check that nothing else is scheduled.</summary>
public sealed class FrameOnly : Behaviour
{
    public int frames;

    protected internal override void OnFrame() => frames++;
}

public static class ProbeExtensions
{
    /// <summary>Adds a probe that reports under its object's name.</summary>
    public static Probe AddProbe(this SceneObject obj) => obj.AddComponent<Probe>();
}
