/*
 * Checks the engine's clock and the order of work within a frame by calling World.Frame with
 * chosen frame lengths. Game time, unscaled time and the fixed physics clock are read through
 * Clock or the world's TimeState, while PhysicsCounter records what a behaviour sees inside each
 * physics step. JournalSystem and the probes write their calls to the shared Journal, which the
 * constructor clears, and ordering tests compare its entries. Many tests run one short frame
 * first, so that starting up does not mix with what they measure.
 */
using System.Collections;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>
/// Notes the clock as seen from inside a physics step, where deltaTime is expected to read the
/// fixed step and not the frame length.
/// </summary>
public sealed class PhysicsCounter : Behaviour
{
    public int steps;
    public readonly List<float> deltas = new();
    public readonly List<float> fixedTimes = new();

    protected internal override void OnPhysicsStep()
    {
        steps++;
        deltas.Add(Clock.deltaTime);
        fixedTimes.Add(Clock.fixedTime);
    }
}

/// <summary>Writes each of its calls to the journal, under its name.</summary>
public sealed class JournalSystem : EngineSystem
{
    readonly string m_Name;
    readonly int m_Order;

    public JournalSystem(string name, int order = 0)
    {
        m_Name = name;
        m_Order = order;
    }

    public override int order => m_Order;
    public Action whenFrame;

    /// <summary>
    /// The step length is part of the entry, so a journal comparison checks it together with the
    /// order.
    /// </summary>
    public override void PhysicsStep(float dt) => Journal.Add($"{m_Name}.physics({dt})");
    public override void AfterPhysicsStep() => Journal.Add(m_Name + ".contacts");

    public override void Frame(float dt)
    {
        // Written before the callback runs, so the entry is there even when whenFrame throws.
        Journal.Add(m_Name + ".frame");
        whenFrame?.Invoke();
    }

    public override void LateFrame() => Journal.Add(m_Name + ".late");
}

public sealed class TimeTests : IDisposable
{
    readonly TestWorld m_World = new();
    World world => m_World.world;
    TimeState time => m_World.world.time;

    public TimeTests() => Journal.Clear();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Game_time_runs_at_the_time_scale_and_real_time_does_not()
    {
        world.Frame(0.25f);
        Assert.Equal(1, Clock.frameCount);
        Assert.Equal(0.25f, Clock.deltaTime);
        Assert.Equal(0.25f, Clock.time);

        // At half scale a 0.25 s frame adds 0.125 s of game time, giving 0.375 in all, while
        // unscaled time gains the full 0.25 and reaches 0.5.
        Clock.timeScale = 0.5f;
        world.Frame(0.25f);
        Assert.Equal(0.125f, Clock.deltaTime);
        Assert.Equal(0.25f, Clock.unscaledDeltaTime);
        Assert.Equal(0.375f, Clock.time);
        Assert.Equal(0.5f, Clock.unscaledTime);

        // At scale 0 game time stands still, but frames are still counted and real time goes on to
        // 4 × 0.25 = 1 s.
        Clock.timeScale = 0f;
        world.Frame(0.25f);
        world.Frame(0.25f);
        Assert.Equal(0f, Clock.deltaTime);
        Assert.Equal(0.375f, Clock.time);
        Assert.Equal(1f, Clock.realtimeSinceStartup);
        Assert.Equal(4, Clock.frameCount);
        Assert.Equal(0.02f, Clock.fixedDeltaTime);
    }

    [Fact]
    public void Physics_steps_come_every_fixed_step_of_game_time_and_stop_with_it()
    {
        var counter = new SceneObject("Body").AddComponent<PhysicsCounter>();
        world.Frame(0.001f); // start it
        counter.steps = 0;
        counter.deltas.Clear();
        counter.fixedTimes.Clear();

        for (var i = 0; i < 10; i++)
            world.Frame(0.05f);
        // Ten frames of 0.05 s make 0.5 s, or 25 steps of 0.02 s. One frame holds two and a half
        // steps, so the remainder has to carry over to the next.
        Assert.Equal(25, counter.steps);
        Assert.All(counter.deltas, d => Assert.Equal(0.02f, d));
        for (var i = 1; i < counter.fixedTimes.Count; i++)
            Near.Equal(0.02f, counter.fixedTimes[i] - counter.fixedTimes[i - 1], 1e-5f);

        time.timeScale = 0f;
        world.Frame(0.05f);
        world.Frame(0.05f);
        Assert.Equal(25, counter.steps);

        time.timeScale = 2f;
        world.Frame(0.05f);
        // At double scale the 0.05 s frame is 0.1 s of game time, which adds 5 steps to the 25.
        Assert.Equal(30, counter.steps);
    }

    [Fact]
    public void A_stalled_frame_is_cut_short_and_cannot_burst_into_endless_physics_steps()
    {
        var counter = new SceneObject("Body").AddComponent<PhysicsCounter>();
        world.Frame(0.001f);
        counter.steps = 0;

        // Ten seconds would be 500 steps of 0.02 s. Two limits apply: the frame length is cut to
        // maximumDeltaTime, and the steps stop at maximumPhysicsStepsPerFrame.
        world.Frame(10f);

        Assert.Equal(time.maximumDeltaTime, time.unscaledDeltaTime);
        Assert.Equal(time.maximumPhysicsStepsPerFrame, counter.steps);
    }

    [Fact]
    public void Bad_time_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Clock.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Clock.timeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Clock.timeScale = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.fixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.fixedDeltaTime = -0.02f);
        // A refused value leaves the earlier setting in place.
        Assert.Equal(1f, Clock.timeScale);
        Assert.Equal(0.02f, Clock.fixedDeltaTime);

        // A host that hands over a broken frame length gets an empty frame, not NaN time.
        world.Frame(float.NaN);
        world.Frame(-1f);
        Assert.Equal(0f, Clock.time);
        Assert.Equal(2, Clock.frameCount);
    }

    sealed class Ordered : Probe
    {
        public IEnumerator Routine()
        {
            while (true)
            {
                Journal.Add("routine");
                yield return null;
            }
        }

        public IEnumerator EndOfFrame()
        {
            while (true)
            {
                // The entry comes after the yield, so each one marks a resumption at the end of a
                // frame.
                yield return WaitEndOfFrame.instance;
                Journal.Add("end of frame");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_parts_in_the_fixed_order()
    {
        // Added in the opposite sequence to their order values, so the expected entries can only
        // come from sorting by order, lowest first.
        var a = new JournalSystem("Late system", 10);
        var b = new JournalSystem("Early system", -10);
        world.AddSystem(a);
        world.AddSystem(b);
        var obj = new SceneObject("B");
        var behaviour = obj.AddComponent<Ordered>();
        behaviour.StartRoutine(behaviour.Routine());
        behaviour.StartRoutine(behaviour.EndOfFrame());
        // Gets the behaviour and its routines past their start, so the second frame shows only the
        // regular sequence.
        world.Frame(0.02f);
        // Destruction is asked for in the late step, yet the disable and destroyed entries come
        // last, after drawing and the end-of-frame routines.
        behaviour.whenLate = _ => EngineObject.Destroy(obj);
        Journal.Clear();

        world.Frame(0.02f, () => Journal.Add("draw"));

        Assert.Equal(new[]
        {
            "B.physics", "Early system.physics(0.02)", "Late system.physics(0.02)",
            "Early system.contacts", "Late system.contacts",
            "B.frame", "Early system.frame", "Late system.frame",
            "routine",
            "B.late", "Early system.late", "Late system.late",
            "draw",
            "end of frame",
            "B.disable", "B.destroyed",
        }, Journal.entries);
        // With two systems of the same type, the lookup gives the one that runs first, not the one
        // added first.
        Assert.Same(b, world.GetSystem<JournalSystem>());
    }

    /// <summary>Takes the frame step from its base and adds a late one of its own.</summary>
    sealed class LateOnTop : FrameOnly
    {
        public override void LateFrame() => Journal.Add("late on top.late");
    }

    class FrameOnly : EngineSystem
    {
        /// <summary>
        /// Uses the runtime type's name, so the step inherited by LateOnTop is journalled as
        /// "LateOnTop.frame".
        /// </summary>
        public override void Frame(float dt) => Journal.Add(GetType().Name + ".frame");
    }

    [Fact]
    public void A_system_gets_every_step_it_or_a_base_overrides()
    {
        world.AddSystem(new LateOnTop());
        world.AddSystem(new FrameOnly());
        world.Frame(0.02f);
        Journal.Clear();

        world.Frame(0.02f);

        // LateOnTop itself overrides only LateFrame, so its frame entry shows that an override
        // inherited from a base counts too. The two systems share an order and run in the sequence
        // they were added.
        Assert.Equal(new[] { "LateOnTop.frame", "FrameOnly.frame", "late on top.late" }, Journal.entries);
    }

    [Fact]
    public void A_system_that_throws_is_logged_and_the_frame_goes_on()
    {
        // Bad keeps order 0 and Good has 1, so Good's turn comes after the throw and its entries
        // prove that the frame went on.
        var bad = new JournalSystem("Bad") { whenFrame = () => throw new InvalidOperationException("system broke") };
        world.AddSystem(bad);
        world.AddSystem(new JournalSystem("Good", 1));
        using var log = Log.Capture();

        world.Frame(0.001f);

        Assert.Contains("Good.frame", Journal.entries);
        Assert.Contains("Good.late", Journal.entries);
        Assert.StartsWith("InvalidOperationException: system broke", log.Messages(LogLevel.Error).Single());
    }
    [Fact]
    public void Two_hours_of_frames_add_up_to_two_hours()
    {
        // That is 432000 frames of 1/60 s. Near 7200 a float moves in steps of about 0.0005, so a
        // running total kept in a float would drift far beyond the 0.01 allowed.
        for (var i = 0; i < 2 * 60 * 60 * 60; i++)
            world.Frame(1f / 60f);

        Assert.Equal(7200f, Clock.time, 0.01f);
        Assert.Equal(7200f, Clock.unscaledTime, 0.01f);
        // The physics clock keeps up with the frame clock to within a step.
        Assert.InRange(Clock.time - Clock.fixedTime, -0.001f, 0.021f);
    }

    [Fact]
    public void Time_keeps_running_past_two_to_the_nineteenth_seconds()
    {
        // Raises the cap so that frames of 64 s are not cut short and the far time is reached in
        // some eight thousand frames; the cap goes back down before measuring.
        time.maximumDeltaTime = 64f;
        while (time.timeAsDouble < 524288.0 + 64.0)
            world.Frame(64f);
        time.maximumDeltaTime = 1f / 3f;
        var before = (double)Clock.time;
        var beforeExact = Clock.timeAsDouble;

        for (var i = 0; i < 600; i++)
            world.Frame(1f / 60f);

        // A float there steps by 1/16 s, so it reads the ten seconds to within that.
        Assert.Equal(10.0, Clock.time - before, 0.07);
        Assert.Equal(10.0, Clock.timeAsDouble - beforeExact, 1e-4);
        // The time scale stays at 1 throughout, so both clocks must agree.
        Assert.Equal(Clock.timeAsDouble, Clock.unscaledTimeAsDouble, 1e-6);
    }
}
