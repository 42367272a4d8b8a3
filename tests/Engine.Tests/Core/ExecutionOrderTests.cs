/*
 * Checks in what order behaviours get their frame and late steps when their types carry different
 * ExecutionOrder values. The nested behaviours append a word to one static list whenever a step
 * reaches them, and a test steps a TestWorld and compares that list with the expected sequence.
 * xUnit makes a new instance for each test while the static list lives on, so the constructor
 * empties it.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class ExecutionOrderTests : IDisposable
{
    readonly TestWorld m_World = new();
    static readonly List<string> s_Seen = new();

    public ExecutionOrderTests() => s_Seen.Clear();

    public void Dispose() => m_World.Dispose();

    [ExecutionOrder(-100)]
    sealed class Reader : Behaviour
    {
        protected internal override void OnFrame() => s_Seen.Add("reader");

        protected internal override void OnLateFrame() => s_Seen.Add("reader.late");
    }

    /// <summary>
    /// Carries no ExecutionOrder attribute and is expected to run after -100 and before 50.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public Action onFrame;

        protected internal override void OnFrame()
        {
            s_Seen.Add("listener");
            onFrame?.Invoke();
        }

        protected internal override void OnLateFrame() => s_Seen.Add("listener.late");
    }

    [ExecutionOrder(50)]
    sealed class Last : Behaviour
    {
        protected internal override void OnFrame() => s_Seen.Add("last");
    }

    [Fact]
    public void Lower_orders_run_first_in_every_step_whatever_order_the_objects_were_made_in()
    {
        new SceneObject("L").AddComponent<Listener>();
        new SceneObject("Z").AddComponent<Last>();
        new SceneObject("R").AddComponent<Reader>();
        m_World.Step();

        Assert.Equal(new[] { "reader", "listener", "last", "reader.late", "listener.late" }, s_Seen);
    }

    [Fact]
    public void A_behaviour_of_a_new_order_made_during_a_walk_runs_from_the_next_frame()
    {
        var listener = new SceneObject("L").AddComponent<Listener>();
        m_World.Step();
        // The hook clears itself so the objects are made once. Reader sorts ahead of the running
        // listener and Last behind it, so a walk that picked up either one would show here.
        listener.onFrame = () =>
        {
            listener.onFrame = null;
            new SceneObject("R").AddComponent<Reader>();
            new SceneObject("Z").AddComponent<Last>();
        };
        s_Seen.Clear();
        m_World.Step();
        Assert.Equal(new[] { "listener", "listener.late" }, s_Seen);

        s_Seen.Clear();
        m_World.Step();
        Assert.Equal(new[] { "reader", "listener", "last", "reader.late", "listener.late" }, s_Seen);
    }

    [Fact]
    public void Disabling_and_enabling_keeps_a_behaviour_in_its_own_order()
    {
        var reader = new SceneObject("R").AddComponent<Reader>();
        new SceneObject("L").AddComponent<Listener>();
        m_World.Step();
        reader.enabled = false;
        m_World.Step();
        reader.enabled = true;
        s_Seen.Clear();
        m_World.Step();

        Assert.Equal(new[] { "reader", "listener", "reader.late", "listener.late" }, s_Seen);
        // One entry per behaviour: switching the reader off and on must not list it twice.
        Assert.Equal(2, m_World.world.lifecycle.frame.count);
    }
}
