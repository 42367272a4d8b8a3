/*
 * Checks how wired events find the methods they call, run them and pass on what they throw. Each
 * test builds a WiredEvent from WiredCall entries that pair a target component with a method name,
 * invokes it, then reads what the target recorded. Sink records calls as text so that order can be
 * compared, while Tally only adds to fields so that allocation can be measured. Raiser carries
 * events on a template, to show what happens to their calls when the template is copied. A
 * TestWorld is made for each test before its scene objects and disposed after it.
 */
using System.Reflection;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>Wired calls are found once and then called directly; changing a call finds it again.</summary>
public sealed class WiredEventTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    public struct Change
    {
        public float amount;
    }

    /// <summary>
    /// The list holds calls in the order they ran, so one comparison checks which methods ran, how
    /// often and in what sequence.
    /// </summary>
    public sealed class Sink : Behaviour
    {
        public readonly List<string> heard = new();

        public void Ping() => heard.Add("ping");

        public void Pong() => heard.Add("pong");

        public void Take(Change change) => heard.Add($"take {change.amount}");

        /// <summary>
        /// Returns a value only so that a wired method with a result can be tried; no test reads
        /// the true, just the "answer" entry.
        /// </summary>
        public bool Answer()
        {
            heard.Add("answer");
            return true;
        }

        public void Fail() => throw new InvalidOperationException("broken sink");
    }

    /// <summary>Counts without allocating, for the allocation test.</summary>
    public sealed class Tally : Behaviour
    {
        /// <summary>
        /// Plain fields keep the handlers free of allocation. A list like the one in Sink would
        /// grow during the measured loop and spoil the zero count.
        /// </summary>
        public int pings;
        public float taken;

        public void Ping() => pings++;

        public void Take(Change change) => taken += change.amount;
    }

    static Sink NewSink(string name) => new SceneObject(name).AddComponent<Sink>();

    [Fact]
    public void A_call_whose_target_or_method_changes_calls_the_new_one()
    {
        var first = NewSink("first");
        var second = NewSink("second");
        var wired = new WiredEvent();
        // The same call object stays in the list throughout and is edited in place, so the event
        // has to notice a new method or target on a call it has already found.
        var call = new WiredCall { target = first, method = nameof(Sink.Ping) };
        wired.calls.Add(call);

        wired.Invoke();
        call.method = nameof(Sink.Pong);
        wired.Invoke();
        call.target = second;
        wired.Invoke();

        Assert.Equal(new[] { "ping", "pong" }, first.heard);
        Assert.Equal(new[] { "pong" }, second.heard);
    }

    [Fact]
    public void A_call_with_the_value_a_call_without_it_and_one_that_returns_something_all_run()
    {
        var sink = NewSink("sink");
        var wired = new WiredEvent<Change>();
        wired.calls.Add(new WiredCall { target = sink, method = nameof(Sink.Take) });
        wired.calls.Add(new WiredCall { target = sink, method = nameof(Sink.Ping) });
        wired.calls.Add(new WiredCall { target = sink, method = nameof(Sink.Answer) });
        // No such method exists on Sink. The entry must neither throw nor stop the others, so each
        // Invoke adds exactly three entries and the two raises give six.
        wired.calls.Add(new WiredCall { target = sink, method = "Missing" });

        wired.Invoke(new Change { amount = 3f });
        wired.Invoke(new Change { amount = 4f });

        Assert.Equal(new[] { "take 3", "ping", "answer", "take 4", "ping", "answer" }, sink.heard);
    }

    [Fact]
    public void A_wired_method_that_throws_reaches_the_caller_as_from_a_reflected_call()
    {
        var wired = new WiredEvent();
        wired.calls.Add(new WiredCall { target = NewSink("sink"), method = nameof(Sink.Fail) });

        // Invoked twice because the first raise finds the call and the second uses what was found;
        // both must wrap the fault the same way. Assert.Throws wants the exact type, so a bare
        // InvalidOperationException would fail here.
        Assert.Throws<TargetInvocationException>(wired.Invoke);
        var e = Assert.Throws<TargetInvocationException>(wired.Invoke);

        Assert.Equal("broken sink", Assert.IsType<InvalidOperationException>(e.InnerException).Message);
    }

    [Fact]
    public void Raising_allocates_nothing_once_the_calls_are_found()
    {
        var tally = new SceneObject("tally").AddComponent<Tally>();
        var plain = new WiredEvent();
        plain.calls.Add(new WiredCall { target = tally, method = nameof(Tally.Ping) });
        var withValue = new WiredEvent<Change>();
        withValue.calls.Add(new WiredCall { target = tally, method = nameof(Tally.Take) });
        // One raise of each event before measuring, so that the cost of finding the calls falls
        // outside the window.
        plain.Invoke();
        withValue.Invoke(new Change { amount = 1f });

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            plain.Invoke();
            withValue.Invoke(new Change { amount = 1f });
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One warm-up raise plus 100 in the loop makes 101. The sum of 1f steps is exact at this
        // size, so the floats can be compared without a tolerance.
        Assert.Equal(101, tally.pings);
        Assert.Equal(101f, tally.taken);
    }

    /// <summary>A template's part that raises its wired events on demand.</summary>
    public sealed class Raiser : Behaviour
    {
        public WiredEvent plain = new();
        public WiredEvent<Change> withValue = new();
    }

    [Fact]
    public void A_copy_finds_its_calls_as_it_is_made_so_its_first_raise_allocates_nothing()
    {
        var template = SceneObject.CreateTemplate("template");
        var tally = template.AddComponent<Tally>();
        var raiser = template.AddComponent<Raiser>();
        raiser.plain.calls.Add(new WiredCall { target = tally, method = nameof(Tally.Ping) });
        raiser.withValue.calls.Add(new WiredCall { target = tally, method = nameof(Tally.Take) });
        // The calls are wired to the template's own Tally, yet the copy's events must reach the
        // copy's Tally; the last assertion shows that the template's count stays at 0.
        var copy = EngineObject.Instantiate(template);
        var copied = copy.GetComponent<Raiser>();

        // No warm-up raise here, unlike the test above: the first raise itself is measured, so the
        // calls must have been found during Instantiate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        copied.plain.Invoke();
        copied.withValue.Invoke(new Change { amount = 2f });
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, copy.GetComponent<Tally>().pings);
        Assert.Equal(2f, copy.GetComponent<Tally>().taken);
        Assert.Equal(0, tally.pings);
    }
}
