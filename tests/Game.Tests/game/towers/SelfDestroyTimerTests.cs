/*
 * Checks the timer that removes an object after a set time and raises its death event, destroying
 * a plain copy and returning a pooled one. Template wires the event to a DeathCounter on the same
 * object, so each test can tell how often it fired. The tests create their own world and step it
 * by chosen frame lengths, since the exact frame of removal matters. Tests of pooled copies also
 * add a PoolManager before taking a copy.
 */
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers;

public sealed class SelfDestroyTimerTests
{
    public sealed class DeathCounter : Behaviour
    {
        public int deaths;
        public void Count() => deaths++;
    }

    static SceneObject Template(float time, bool poolable)
    {
        var template = SceneObject.CreateTemplate("spark");
        if (poolable)
            template.AddComponent<Poolable>().initialPoolCapacity = 1;
        var counter = template.AddComponent<DeathCounter>();
        var timer = template.AddComponent<SelfDestroyTimer>();
        timer.time = time;
        // The call is wired to the template's own counter, yet the tests read the counter on the
        // copy, so copying has to redirect the target to the copied component.
        timer.death.calls.Add(new WiredCall { target = counter, method = nameof(DeathCounter.Count) });
        return template;
    }

    [Fact]
    public void Without_a_pool_the_object_is_destroyed_after_its_time_with_its_death_event()
    {
        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(Template(0.5f, poolable: false));
        // Fetched while the copy is alive, so the count can still be read through this reference
        // after the object is destroyed.
        var counter = copy.GetComponent<DeathCounter>();
        w.StepBy(0.25f);
        Assert.False(copy.isDestroyed);
        // Two quarters add up to exactly 0.5 in floating point, so the timer has to fire on
        // reaching its time, not only on passing it.
        w.StepBy(0.25f);
        Assert.True(copy.isDestroyed);
        Assert.Equal(1, counter.deaths);
    }

    [Fact]
    public void A_pooled_copy_goes_back_and_runs_its_full_time_again_on_its_next_use()
    {
        using var w = new GameTestWorld();
        new SceneObject("pools").AddComponent<PoolManager>();
        var template = Template(0.5f, poolable: true);
        var copy = Poolable.TryGetPoolable(template);
        w.StepBy(0.25f);
        w.StepBy(0.25f);
        Assert.False(copy.activeSelf);
        Assert.Equal(1, copy.GetComponent<DeathCounter>().deaths);

        Assert.Same(copy, Poolable.TryGetPoolable(template));
        // Still active after 0.25 s of the second use, which shows that the elapsed time was reset
        // on reuse.
        w.StepBy(0.25f);
        Assert.True(copy.activeSelf);
        w.StepBy(0.25f);
        Assert.False(copy.activeSelf);
        Assert.Equal(2, copy.GetComponent<DeathCounter>().deaths);
    }

    [Fact]
    public void Enabling_again_restarts_the_time()
    {
        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(Template(0.5f, poolable: false));
        var timer = copy.GetComponent<SelfDestroyTimer>();
        w.StepBy(0.25f);
        timer.enabled = false;
        w.StepBy(0.25f);
        timer.enabled = true;
        // A timer that merely paused would reach 0.5 s here; one that restarts has run only 0.25 s
        // and needs one more step.
        w.StepBy(0.25f);
        Assert.False(copy.isDestroyed);
        w.StepBy(0.25f);
        Assert.True(copy.isDestroyed);
    }

    // The step sleeps between its first tick and its time; it must still go on the frame a timer
    // ticked every frame would fire on, whether frames are even or not.
    [Theory]
    [InlineData(0.5f, 1f / 60f, false)]
    [InlineData(0.7f, 1f / 60f, false)]
    [InlineData(5f, 1f / 60f, false)]
    [InlineData(1.6f, 0.02f, false)]
    [InlineData(0.5f, 0.1f, false)]
    [InlineData(0.05f, 0.25f, false)]
    [InlineData(1.3f, 1f / 60f, true)]
    [InlineData(4.2f, 1f / 144f, true)]
    public void It_goes_on_the_frame_a_timer_ticked_each_frame_fires_on(float time, float dt, bool uneven)
    {
        // Uneven frames swing between half and one and a half times dt, in a pattern fixed by the
        // frame index, so both timers see the same lengths.
        float Frame(int i) => uneven ? dt * (1f + 0.5f * FloatMath.Sin(i * 1.7f)) : dt;

        var ticks = 0;
        var fired = false;
        var reference = new Timer(time, () => fired = true);
        // The reference timer is ticked first to find the frame on which it fires; ticks counts
        // from 1 and ends as that frame's index.
        while (!fired)
            reference.Tick(Frame(++ticks));

        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(Template(time, poolable: false));
        // Runs all frames but the last. For 0.05 s with 0.25 s frames the reference fires on frame
        // 1, so this loop does nothing.
        for (var i = 1; i < ticks; i++)
            w.StepBy(Frame(i));
        Assert.False(copy.isDestroyed);
        w.StepBy(Frame(ticks));
        Assert.True(copy.isDestroyed);
    }

    [Fact]
    public void A_pooled_effect_handed_out_again_while_its_old_wake_is_queued_keeps_its_new_time()
    {
        using var w = new GameTestWorld();
        new SceneObject("pools").AddComponent<PoolManager>();
        var template = Template(0.5f, poolable: true);
        var copy = Poolable.TryGetPoolable(template);
        w.StepBy(0.1f);
        w.StepBy(0.1f);
        // Put back at 0.2 s, before its time is up, so the next life runs from 0.2 s to 0.7 s.
        Poolable.TryPool(copy);
        Assert.Same(copy, Poolable.TryGetPoolable(template));
        // The first life's wake comes due at 0.5 s; the second runs until 0.7 s.
        for (var i = 0; i < 4; i++)
            w.StepBy(0.1f);
        // The clock is at 0.6 s, past the first life's due time, so a stale wake would already
        // have removed the copy.
        Assert.True(copy.activeSelf);
        w.StepBy(0.1f);
        Assert.False(copy.activeSelf);
        // One death in all: handing the copy back early did not raise the event, and neither did
        // the old wake.
        Assert.Equal(1, copy.GetComponent<DeathCounter>().deaths);
    }
}
