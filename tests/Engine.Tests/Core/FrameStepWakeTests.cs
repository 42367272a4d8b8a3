/*
 * Checks how a behaviour puts its frame step to sleep until a given game time, and what cancels or
 * outlives that wake. Sleeper exposes the sleep call and the idle flag to the tests and records
 * the number of each frame it runs in. A test lets the sleeper start, asks for a wake, steps the
 * TestWorld and compares the recorded frames. Some tests also read the lifecycle's count of queued
 * wakes or its capacity, to see that old entries are used up and that asking allocates nothing.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class FrameStepWakeTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    class Sleeper : Behaviour
    {
        public readonly List<int> frames = new();

        /// <summary>
        /// The wake takes an absolute game time, so the delay is added to the clock as it stands
        /// now.
        /// </summary>
        public void SleepFor(double seconds) => SleepFrameStepUntil(Clock.timeAsDouble + seconds);

        public bool idle
        {
            get => frameStepIdle;
            set => frameStepIdle = value;
        }

        protected internal override void OnFrame() => frames.Add(Clock.frameCount);
    }

    sealed class ReusedSleeper : Sleeper, IReusableComponent
    {
        public void ResetForReuse() => frames.Clear();
    }

    /// <summary>
    /// Steps once to get the start and first frame over, then empties the record, so that a test
    /// sees only the frames after this call.
    /// </summary>
    Sleeper Started()
    {
        var s = new SceneObject("S").AddComponent<Sleeper>();
        m_World.Step();
        s.frames.Clear();
        return s;
    }

    [Fact]
    public void A_sleeping_step_comes_back_on_the_first_frame_at_or_past_its_time_and_not_before()
    {
        var s = Started();
        var due = Clock.timeAsDouble + 5 * TestWorld.k_Frame;
        s.SleepFor(5 * TestWorld.k_Frame);
        var frameDue = 0;
        for (var i = 0; i < 8; i++)
        {
            m_World.Step();
            // The due frame is found from the clock instead of assumed to be the fifth, since
            // added-up frame lengths may round to either side of the due time.
            if (frameDue == 0 && Clock.timeAsDouble >= due)
                frameDue = Clock.frameCount;
        }
        Assert.Equal(frameDue, s.frames[0]);
        // Counts both ends: if the wake falls on the fifth of the 8 steps, frames five to eight
        // give 8 - 5 + 1 = 4 entries.
        Assert.Equal(Clock.frameCount - frameDue + 1, s.frames.Count);
        Assert.False(s.idle);
        Assert.Equal(0, m_World.world.lifecycle.queuedWakes);
    }

    [Fact]
    public void Asking_again_replaces_the_wake_and_setting_the_flag_gives_it_up()
    {
        var s = Started();
        s.SleepFor(1.0);
        // The second ask is the earlier one; had the 1.0 stayed in force, 0.1 seconds would bring
        // no frame.
        s.SleepFor(0.05);
        m_World.StepSeconds(0.1f);
        Assert.NotEmpty(s.frames);

        var later = Started();
        later.SleepFor(0.05);
        // The reverse case: the 0.05 wake passes within the 0.2 seconds stepped and must do
        // nothing, because 0.5 replaced it.
        later.SleepFor(0.5);
        m_World.StepSeconds(0.2f);
        Assert.Empty(later.frames);

        var kept = Started();
        kept.SleepFor(0.05);
        // The step is already asleep here, so writing the same value must still cancel the timed
        // wake.
        kept.idle = true;
        m_World.StepSeconds(0.2f);
        Assert.Empty(kept.frames);
        Assert.True(kept.idle);
    }

    [Fact]
    public void Disabling_gives_the_wake_up_and_the_step_is_back_when_enabled_again()
    {
        var s = Started();
        s.SleepFor(0.1);
        s.enabled = false;
        m_World.Step();
        s.enabled = true;
        m_World.Step();
        Assert.Single(s.frames);

        // A stale wake that comes due later leaves a behaviour that went to sleep again alone.
        s.idle = true;
        m_World.StepSeconds(0.2f);
        Assert.Single(s.frames);
    }

    [Fact]
    public void A_behaviour_destroyed_before_its_wake_is_passed_over()
    {
        var s = Started();
        s.SleepFor(0.05);
        // Destruction waits for the next step, so the wake is still queued when its target goes.
        EngineObject.Destroy(s.sceneObject);
        m_World.StepSeconds(0.2f);
        Assert.True(s.isDestroyed);
        Assert.Empty(s.frames);
        Assert.Equal(0, m_World.world.lifecycle.queuedWakes);
    }

    [Fact]
    public void A_reused_component_is_not_woken_by_the_wake_of_its_earlier_life()
    {
        var first = new SceneObject("A").AddComponent<ReusedSleeper>();
        m_World.Step();
        first.SleepFor(0.1);
        EngineObject.Destroy(first);
        // The destruction is carried out in this step, which frees the instance for the next
        // AddComponent.
        m_World.Step();

        var again = new SceneObject("B").AddComponent<ReusedSleeper>();
        Assert.Same(first, again);
        // Sleeps by the flag alone, with no wake of its own, so only the 0.1 second wake of the
        // first life could rouse it within the 0.3 seconds.
        again.idle = true;
        m_World.StepSeconds(0.3f);
        Assert.Empty(again.frames);
        Assert.True(again.idle);
    }

    [Fact]
    public void Room_for_a_wake_is_made_with_each_sleeper_so_a_crowd_falling_asleep_at_once_allocates_nothing()
    {
        var crowd = new List<Sleeper>();
        for (var i = 0; i < 300; i++)
            crowd.Add(new SceneObject("S").AddComponent<Sleeper>());
        m_World.Step();

        // The counter covers this thread only, so work on other threads cannot disturb the result.
        // The list and the sleepers are made before it is read.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in crowd)
            s.SleepFor(1.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, m_World.world.lifecycle.queuedWakes);
    }

    [Fact]
    public void Given_up_wakes_make_room_for_new_ones_and_the_live_ones_still_come_on_time()
    {
        var few = new List<Sleeper>();
        for (var i = 0; i < 10; i++)
            few.Add(Started());
        // Started steps the whole world, so the sleepers made earlier have recorded frames again
        // since their own clearing.
        foreach (var s in few)
            s.frames.Clear();
        var room = m_World.world.lifecycle.wakeCapacity;

        // Far more asks than the queue has room for, each making the one before it stale.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 100; round++)
        {
            foreach (var s in few)
                s.SleepFor(100.0 + round);
        }
        // Two and a half frames end between the second and third frame from now, so the third is
        // the first one past the time, with no rounding tie.
        var frameDue = Clock.frameCount + 3;
        foreach (var s in few)
            s.SleepFor(2.5 * TestWorld.k_Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(room, m_World.world.lifecycle.wakeCapacity);

        m_World.Step(5);
        // Of the 5 steps the first two pass asleep, which leaves three frames.
        foreach (var s in few)
            Assert.Equal(new[] { frameDue, frameDue + 1, frameDue + 2 }, s.frames);
    }
}
