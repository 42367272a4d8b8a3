/*
 * Plays the scripts in the table through Behaves_as_a_CSharp_event, which takes its expected
 * journal from the language's own delegates, so a script states no expected order itself. A script
 * reaches its event only through IEventUnderTest, and most of its listeners come from Say, which
 * writes a name and the raised value to the journal and can then act on the event. Two further
 * tests use ListenerList directly, for what a journal cannot show: its count during and after a
 * raise, and the memory it allocates.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>
/// A listener list must behave exactly as the C# event it replaces. Each script below subscribes,
/// unsubscribes and raises through <see cref="IEventUnderTest"/>, with listeners that do the same
/// while they are called; it runs once on a plain C# event and once on a list, and both must
/// write the same journal.
/// </summary>
public sealed class ListenerListTests
{
    public interface IEventUnderTest
    {
        void Add(Action<int> listener);
        void Remove(Action<int> listener);
        void Clear();
        void Raise(int value);
    }

    sealed class PlainEvent : IEventUnderTest
    {
        /// <summary>
        /// Delegates are immutable, so Invoke walks the listeners there were when the raise began,
        /// whatever += and -= do to the field meanwhile. That is the behaviour the list has to
        /// reproduce.
        /// </summary>
        event Action<int> happened;

        public void Add(Action<int> listener) => happened += listener;
        public void Remove(Action<int> listener) => happened -= listener;
        public void Clear() => happened = null;
        public void Raise(int value) => happened?.Invoke(value);
    }

    sealed class ListedEvent : IEventUnderTest
    {
        readonly ListenerList<Action<int>> m_List = new(2);

        public void Add(Action<int> listener) => m_List.Add(listener);
        public void Remove(Action<int> listener) => m_List.Remove(listener);
        public void Clear() => m_List.Clear();
        public void Raise(int value) => m_List.Invoke(value);
    }

    /// <summary>A listener object, so that delegates made from the same method on it are equal.</summary>
    sealed class Ear
    {
        readonly string m_Name;
        readonly List<string> m_Journal;

        public Ear(string name, List<string> journal)
        {
            m_Name = name;
            m_Journal = journal;
        }

        public void Hear(int value) => m_Journal.Add($"{m_Name}{value}");
    }

    public delegate void Script(IEventUnderTest e, List<string> journal);

    /// <summary>
    /// Each call builds a new closure, so two results with the same name are not equal, and a
    /// script must keep the delegate in a variable to remove it later. The entry is written before
    /// the follow-up action runs, so it is there even if that action throws.
    /// </summary>
    static Action<int> Say(string name, List<string> journal, Action<int> then = null) => v =>
    {
        journal.Add($"{name}{v}");
        then?.Invoke(v);
    };

    /// <summary>
    /// Scripts keep their delegates in locals, so the second run of a script shares nothing with
    /// the first except the code.
    /// </summary>
    public static TheoryData<string, Script> scripts => new()
    {
        {
            "listeners run in subscription order, every raise", (e, j) =>
            {
                e.Add(Say("a", j));
                e.Add(Say("b", j));
                e.Add(Say("c", j));
                e.Raise(1);
                e.Raise(2);
            }
        },
        {
            "a raise with nobody subscribed does nothing", (e, j) =>
            {
                var a = Say("a", j);
                e.Raise(1);
                e.Add(a);
                e.Remove(a);
                e.Raise(2);
                // No listener is called here, and the test rejects an empty journal, so the script
                // writes an entry of its own.
                j.Add("done");
            }
        },
        {
            "a listener that removes itself hears this raise, not the next", (e, j) =>
            {
                // Declared before it is assigned because the lambda captures the variable, which
                // holds the finished delegate by the time of the raise. The journal is a1 b1 b2.
                Action<int> self = null;
                self = Say("a", j, _ => e.Remove(self));
                e.Add(self);
                e.Add(Say("b", j));
                e.Raise(1);
                e.Raise(2);
            }
        },
        {
            "a later listener removed during a raise is still called by it", (e, j) =>
            {
                var c = Say("c", j);
                e.Add(Say("a", j, v => { if (v == 1) e.Remove(c); }));
                e.Add(Say("b", j));
                e.Add(c);
                e.Raise(1);
                e.Raise(2);
            }
        },
        {
            "a listener added during a raise waits for the next one", (e, j) =>
            {
                // The guard keeps the second raise from adding another listener. The journal is a1
                // b1 a2 b2 late2.
                e.Add(Say("a", j, v => { if (v == 1) e.Add(Say("late", j)); }));
                e.Add(Say("b", j));
                e.Raise(1);
                e.Raise(2);
            }
        },
        {
            "a raise from inside a listener calls the listeners there are at that moment", (e, j) =>
            {
                var b = Say("b", j);
                // Raise 1 walks a, b, c to its end, while the raises inside it walk a, c, new. The
                // journal is a1 a10 c10 a20 c20 new20 new10 b1 c1, then a2 c2 new2 for the last
                // raise. The guards on 1 and 10 stop the recursion.
                e.Add(Say("a", j, v =>
                {
                    if (v != 1)
                        return;
                    e.Remove(b);
                    e.Add(Say("new", j));
                    e.Raise(10);
                }));
                e.Add(b);
                e.Add(Say("c", j, v => { if (v == 10) e.Raise(20); }));
                e.Raise(1);
                e.Raise(2);
            }
        },
        {
            "removing a listener subscribed twice takes the last subscription", (e, j) =>
            {
                var a = Say("a", j);
                e.Add(a);
                e.Add(Say("b", j));
                e.Add(a);
                e.Add(Say("c", j));
                // Order shows which one went: a b a c becomes a b c, where taking the first would
                // leave b a c.
                e.Remove(a);
                e.Raise(1);
            }
        },
        {
            "delegates made from the same method on the same object are one listener", (e, j) =>
            {
                var ear = new Ear("x", j);
                e.Add(ear.Hear);
                e.Add(Say("b", j));
                e.Add(ear.Hear);
                // Each mention of ear.Hear makes a new delegate, so removal has to compare by
                // equality and not by reference. x b x becomes x b here, then b alone, and the
                // last Remove finds nothing.
                e.Remove(ear.Hear);
                e.Raise(1);
                e.Remove(ear.Hear);
                e.Remove(ear.Hear);
                e.Raise(2);
            }
        },
        {
            "a combined delegate adds its parts and removes them where they stand together", (e, j) =>
            {
                var a = Say("a", j);
                var b = Say("b", j);
                var both = a + b;
                e.Add(both);
                e.Add(Say("c", j));
                e.Add(a);
                e.Add(b);
                e.Raise(1);
                // The list stands at a b c a b, and the last unbroken run of a then b goes,
                // leaving a b c.
                e.Remove(both);
                e.Raise(2);
                // The list holds a and b, but not b directly followed by a, so nothing is removed
                // and raise 3 still calls a b c.
                e.Remove(b + a);
                e.Raise(3);
            }
        },
        {
            "removing what is not there, and null, changes nothing", (e, j) =>
            {
                e.Add(null);
                e.Add(Say("a", j));
                // This is a new closure that only looks like the subscribed one, so a stays and
                // hears the raise.
                e.Remove(Say("a", j));
                e.Remove(null);
                e.Raise(1);
            }
        },
        {
            "clearing during a raise lets it finish and leaves nobody for the next", (e, j) =>
            {
                e.Add(Say("a", j, v => { if (v == 1) e.Clear(); }));
                e.Add(Say("b", j));
                e.Raise(1);
                e.Raise(2);
                e.Add(Say("c", j));
                e.Raise(3);
            }
        },
        {
            "a listener that throws ends the raise, and the event still works afterwards", (e, j) =>
            {
                // b is removed by a earlier in the same raise but is still called, and throws
                // before c is reached. The removal must survive the aborted raise, so the journal
                // is a1 b1 boom a2 c2.
                var b = Say("b", j, v => { if (v == 1) throw new InvalidOperationException("boom"); });
                e.Add(Say("a", j, v => { if (v == 1) e.Remove(b); }));
                e.Add(b);
                e.Add(Say("c", j));
                try
                {
                    e.Raise(1);
                }
                catch (InvalidOperationException ex)
                {
                    j.Add(ex.Message);
                }
                e.Raise(2);
            }
        },
        {
            "many listeners coming and going keep their order as the list grows", (e, j) =>
            {
                var listeners = new List<Action<int>>();
                for (var i = 0; i < 20; i++)
                {
                    listeners.Add(Say($"l{i}.", j));
                    e.Add(listeners[i]);
                }
                // Takes out 0, 3, 6 and so on to 18, seven in all. Listener 0 then comes back at
                // the end, so the raise calls 1, 2, 4 up to 19 and then 0, fourteen calls.
                for (var i = 0; i < 20; i += 3)
                    e.Remove(listeners[i]);
                e.Add(listeners[0]);
                e.Raise(1);
            }
        },
    };

    [Theory]
    [MemberData(nameof(scripts))]
    public void Behaves_as_a_CSharp_event(string what, Script script)
    {
        var expected = new List<string>();
        script(new PlainEvent(), expected);
        var actual = new List<string>();
        script(new ListedEvent(), actual);

        // Two empty journals would be equal, so a script that wrote nothing would pass without
        // testing anything.
        Assert.True(expected.Count > 0, what);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Counts_subscriptions_and_forgets_the_removed_once_the_raise_is_over()
    {
        var list = new ListenerList<Action<int>>();
        Action<int> b = _ => { };
        Action<int> a = null;
        a = _ =>
        {
            list.Remove(b);
            // The count drops as soon as b is removed, even though the raise that removed it is
            // still running.
            Assert.Equal(1, list.count);
        };
        list.Add(a);
        list.Add(b);

        list.Invoke(1);

        Assert.Equal(1, list.count);
        list.Remove(a);
        Assert.Equal(0, list.count);
    }

    [Fact]
    public void Subscribing_dropping_and_raising_allocate_nothing_once_the_list_has_grown()
    {
        var list = new ListenerList<Action<int>>();
        var heard = 0;
        var listeners = new Action<int>[6];
        for (var i = 0; i < listeners.Length; i++)
            listeners[i] = v => heard += v;
        // One cycle makes nine calls: six with all the listeners subscribed, then three after
        // those at 5, 3 and 1 are removed. Clear leaves the list empty for the next cycle.
        void Cycle()
        {
            foreach (var l in listeners)
                list.Add(l);
            list.Invoke(1);
            for (var i = listeners.Length - 1; i >= 0; i -= 2)
                list.Remove(listeners[i]);
            list.Invoke(1);
            list.Clear();
        }
        // The first cycle lets the list grow before measuring starts. The listeners are also made
        // beforehand, so their closures are not counted.
        Cycle();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The warm-up cycle counts too, which makes 101 cycles of nine calls. The sum shows that
        // the measured cycles really called their listeners.
        Assert.Equal(101 * 9, heard);
    }
}
