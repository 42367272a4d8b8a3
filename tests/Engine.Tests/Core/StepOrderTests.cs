using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>The order behaviours are walked in while many come and go, in small lists and in lists big enough to be closed up.</summary>
public sealed class StepOrderTests : IDisposable
{
    readonly TestWorld m_World = new();

    public StepOrderTests() => Journal.Clear();

    public void Dispose() => m_World.Dispose();

    [Theory]
    [InlineData(5)]
    [InlineData(300)]
    public void Switched_off_for_a_frame_a_behaviour_comes_back_at_the_end_and_the_others_keep_their_order(int count)
    {
        var probes = new Probe[count];
        for (var i = 0; i < count; i++)
            probes[i] = new SceneObject(i.ToString()).AddProbe();
        m_World.Step();

        // Every other one off; the first of them back on before the walk, so it keeps its turn.
        for (var i = 0; i < count; i += 2)
            probes[i].enabled = false;
        probes[0].enabled = true;
        Journal.Clear();
        m_World.Step();
        var expected = Enumerable.Range(0, count).Where(i => i == 0 || i % 2 == 1).Select(i => i.ToString()).ToList();
        Assert.Equal(expected, Journal.Of("frame"));

        // Back on after a walk went by without them: after everyone still on, in the order switched on.
        for (var i = count - count % 2 - 2; i > 0; i -= 2)
        {
            probes[i].enabled = true;
            expected.Add(i.ToString());
        }
        Journal.Clear();
        m_World.Step(2);
        Assert.Equal(expected.Concat(expected), Journal.Of("frame"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(300)]
    public void An_idle_frame_step_is_passed_over_and_comes_back_in_its_own_place(int count)
    {
        var probes = new Probe[count];
        for (var i = 0; i < count; i++)
            probes[i] = new SceneObject(i.ToString()).AddProbe();
        // Others that go for good, so that in the long list the holes are closed up with idle ones among them.
        var others = new Probe[count * 2];
        for (var i = 0; i < others.Length; i++)
            others[i] = new SceneObject("other").AddProbe();
        // Idle before its first frame: it is scheduled idle.
        probes[1].idle = true;
        m_World.Step();
        for (var i = 0; i < count; i += 3)
            probes[i].idle = true;
        foreach (var o in others)
            o.enabled = false;
        Journal.Clear();
        m_World.Step();
        Assert.Equal(Names(count, i => i % 3 != 0 && i != 1), Journal.Of("frame"));

        // Holes closed up, and others coming and going, keep the idle marks with their behaviours.
        for (var i = 2; i < count; i += 3)
            probes[i].enabled = false;
        m_World.Step();
        for (var i = 2; i < count; i += 3)
            probes[i].enabled = true;
        // Switched off and on while idle, it stays idle.
        probes[3 % count].enabled = false;
        m_World.Step();
        probes[3 % count].enabled = true;
        Journal.Clear();
        m_World.Step();
        var back = Enumerable.Range(0, count).Where(i => i % 3 == 2).Select(i => i.ToString());
        Assert.Equal(Names(count, i => i % 3 == 1 && i != 1).Concat(back), Journal.Of("frame"));

        foreach (var p in probes)
            p.idle = false;
        Journal.Clear();
        m_World.Step();
        var order = Names(count, i => i % 3 != 2).Concat(back).ToArray();
        // The re-enabled idle one (3) went to the end when it was switched back on.
        if (count > 3)
            order = order.Where(n => n != "3").Append("3").ToArray();
        Assert.Equal(order, Journal.Of("frame"));
    }

    [Fact]
    public void Waking_or_idling_a_later_behaviour_during_the_walk_counts_in_the_same_walk()
    {
        var a = new SceneObject("a").AddProbe();
        var b = new SceneObject("b").AddProbe();
        var c = new SceneObject("c").AddProbe();
        m_World.Step();
        b.idle = true;
        a.whenFrame = _ =>
        {
            b.idle = false;
            c.idle = true;
        };
        c.whenFrame = _ => Assert.Fail("c was made idle before its turn");
        Journal.Clear();
        m_World.Step();
        Assert.Equal(new[] { "a", "b" }, Journal.Of("frame"));
    }

    [Fact]
    public void An_idle_physics_step_leaves_the_other_steps_running()
    {
        var a = new SceneObject("a").AddProbe();
        var b = new SceneObject("b").AddProbe();
        a.physicsIdle = true;
        m_World.Step(3);
        Assert.DoesNotContain("a", Journal.Of("physics"));
        Assert.Contains("b", Journal.Of("physics"));
        Assert.Equal(3, Journal.Of("frame").Count(n => n == "a"));
        a.physicsIdle = false;
        Journal.Clear();
        m_World.Step(3);
        Assert.Equal(Journal.Of("physics").Count(n => n == "b"), Journal.Of("physics").Count(n => n == "a"));
        Assert.Contains("a", Journal.Of("physics"));
    }

    static IEnumerable<string> Names(int count, Func<int, bool> which) =>
        Enumerable.Range(0, count).Where(which).Select(i => i.ToString());

    [Fact]
    public void Churn_in_a_long_list_runs_each_behaviour_once_a_frame_in_a_stable_order()
    {
        var probes = new Probe[200];
        for (var i = 0; i < probes.Length; i++)
            probes[i] = new SceneObject(i.ToString()).AddProbe();
        m_World.Step();

        // The first half goes off and on again every frame, so holes pile up and are closed over and over.
        for (var frame = 0; frame < 10; frame++)
        {
            for (var i = 0; i < 100; i++)
                probes[i].enabled = false;
            m_World.Step();
            for (var i = 0; i < 100; i++)
                probes[i].enabled = true;
            Journal.Clear();
            m_World.Step();
            var walked = Journal.Of("frame");
            Assert.Equal(200, walked.Length);
            Assert.Equal(Enumerable.Range(100, 100).Concat(Enumerable.Range(0, 100)).Select(i => i.ToString()), walked);
            // Put them back in their first order for the next round.
            for (var i = 100; i < 200; i++)
            {
                probes[i].enabled = false;
            }
            m_World.Step();
            for (var i = 100; i < 200; i++)
                probes[i].enabled = true;
            Journal.Clear();
            m_World.Step();
            Assert.Equal(Enumerable.Range(0, 200).Select(i => i.ToString()), Journal.Of("frame"));
        }
        Assert.Equal(200, m_World.world.lifecycle.frame.count);
    }
}
