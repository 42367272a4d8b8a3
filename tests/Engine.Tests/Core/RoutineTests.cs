/*
 * Checks when coroutines start, resume and stop. RoutineHost runs the bodies and marks each part
 * with the frame number, while RoutineTests drives the world frame by frame and compares the
 * marks. A routine's first part runs inside StartRoutine, so one started before any frame is
 * marked with frame 0. Clock is static, and the tests read and set it for the world they created.
 */
using System.Collections;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>Runs the test's coroutines and notes the frame and time at which each part ran.</summary>
public sealed class RoutineHost : Behaviour
{
    public readonly List<string> marks = new();

    public void Mark(string what) => marks.Add($"{what}@{Clock.frameCount}");

    public IEnumerator Waits(object wait, string name)
    {
        Mark(name + " begins");
        yield return wait;
        Mark(name + " resumes");
    }
}

public sealed class RoutineTests : IDisposable
{
    readonly TestWorld m_World = new();
    readonly RoutineHost m_Host;

    public RoutineTests()
    {
        // The world field is initialised before the constructor body runs, so there is a world for
        // this object to join.
        m_Host = new SceneObject("Host").AddComponent<RoutineHost>();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// A step of 0.25 is exact in binary, so two frames add up to exactly the 0.5 seconds the waits
    /// ask for.
    /// </summary>
    void Frames(int n, float dt = 0.25f)
    {
        for (var i = 0; i < n; i++)
            m_World.world.Frame(dt);
    }

    [Fact]
    public void The_first_part_runs_at_once_and_a_plain_yield_resumes_the_next_frame()
    {
        Frames(1);
        var r = m_Host.StartRoutine(m_Host.Waits(null, "next"));
        Assert.Equal(new[] { "next begins@1" }, m_Host.marks);
        Assert.True(r.isRunning);

        Frames(2);
        Assert.Equal(new[] { "next begins@1", "next resumes@2" }, m_Host.marks);
        Assert.False(r.isRunning);
    }

    [Fact]
    public void Game_second_waits_stand_still_while_the_time_scale_is_0_and_real_second_waits_do_not()
    {
        m_Host.StartRoutine(m_Host.Waits(new WaitSeconds(0.5f), "game"));
        m_Host.StartRoutine(m_Host.Waits(new WaitRealSeconds(0.5f), "real"));

        Frames(1);
        // Frame 1 gives both waits 0.25 seconds. In frames 2 to 4 only real time moves, so the
        // real wait ends in frame 2, and the game wait gets its other 0.25 in frame 5.
        Clock.timeScale = 0f;
        Frames(3);
        Assert.Equal(new[] { "game begins@0", "real begins@0", "real resumes@2" }, m_Host.marks);

        Clock.timeScale = 1f;
        Frames(1);
        Assert.Equal("game resumes@5", m_Host.marks.Last());
    }

    [Fact]
    public void A_game_second_wait_follows_a_slowed_clock()
    {
        Clock.timeScale = 0.5f;
        m_Host.StartRoutine(m_Host.Waits(new WaitSeconds(0.5f), "slow"));
        // At half speed a frame adds 0.125 game seconds, so three frames give 0.375 and the fourth
        // reaches 0.5.
        Frames(3);
        Assert.DoesNotContain("slow resumes@3", m_Host.marks);
        Frames(1);
        Assert.Equal("slow resumes@4", m_Host.marks.Last());
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_drawing_in_the_same_frame()
    {
        var order = new List<string>();
        IEnumerator Body()
        {
            order.Add("begins");
            yield return WaitEndOfFrame.instance;
            order.Add("end of frame " + Clock.frameCount);
            // This wait begins at the end of frame 1 and must last until the end of frame 2, not
            // finish at once. It also shows that a new instance works like the shared one.
            yield return new WaitEndOfFrame();
            order.Add("end of frame " + Clock.frameCount);
        }

        var probe = m_Host.sceneObject.AddComponent<Probe>();
        probe.whenFrame = _ =>
        {
            // The guard starts the body once, from inside the frame step, so that frame's drawing
            // still lies ahead.
            if (Clock.frameCount == 1)
                m_Host.StartRoutine(Body());
        };
        m_World.world.Frame(0.25f, () => order.Add("draw"));
        m_World.world.Frame(0.25f, () => order.Add("draw"));

        Assert.Equal(new[] { "begins", "draw", "end of frame 1", "draw", "end of frame 2" }, order);
    }

    [Fact]
    public void A_wait_until_an_operation_is_done_checks_once_a_frame()
    {
        var done = false;
        m_Host.StartRoutine(m_Host.Waits(new WaitUntil(() => done), "until"));
        Frames(3);
        Assert.Single(m_Host.marks);

        done = true;
        Frames(1);
        Assert.Equal("until resumes@4", m_Host.marks.Last());
    }

    [Fact]
    public void A_yielded_coroutine_body_runs_to_its_end_before_the_outer_one_goes_on()
    {
        IEnumerator Inner()
        {
            m_Host.Mark("inner 1");
            yield return null;
            m_Host.Mark("inner 2");
        }

        IEnumerator Outer()
        {
            m_Host.Mark("outer 1");
            yield return Inner();
            m_Host.Mark("outer 2");
        }

        m_Host.StartRoutine(Outer());
        // Inner begins as soon as Outer yields it, and Outer goes on in the same frame in which
        // Inner ends, so nesting costs no extra frame. The remaining frames show that nothing runs
        // twice.
        Frames(3);
        Assert.Equal(new[] { "outer 1@0", "inner 1@0", "inner 2@1", "outer 2@1" }, m_Host.marks);
    }

    [Fact]
    public void Coroutines_stop_when_asked_or_when_their_object_is_deactivated_or_destroyed()
    {
        IEnumerator Forever(string name)
        {
            while (true)
            {
                m_Host.Mark(name);
                yield return null;
            }
        }

        var stopped = m_Host.StartRoutine(Forever("a"));
        // The first part already ran inside StartRoutine, so a@0 is marked even though the routine
        // stops before any frame.
        m_Host.StopRoutine(stopped);
        Assert.False(stopped.isRunning);

        m_Host.StartRoutine(Forever("b"));
        m_Host.StartRoutine(Forever("c"));
        m_Host.StopAllRoutines();
        Frames(2);
        Assert.Equal(new[] { "a@0", "b@0", "c@0" }, m_Host.marks);

        var r = m_Host.StartRoutine(Forever("d"));
        Frames(1);
        // Deactivating ends the routine for good: d was marked at 2 and 3, and making the object
        // active again in time for frame 5 does not resume it.
        m_Host.sceneObject.SetActive(false);
        Frames(1);
        m_Host.sceneObject.SetActive(true);
        Frames(1);
        Assert.False(r.isRunning);
        Assert.Equal(new[] { "a@0", "b@0", "c@0", "d@2", "d@3" }, m_Host.marks);

        var e = m_Host.StartRoutine(Forever("e"));
        EngineObject.Destroy(m_Host);
        Frames(2);
        Assert.False(e.isRunning);
        // The marks are e@5 from the start and e@6, because Destroy lets the routine run once more
        // in the next frame before the host is gone.
        Assert.Equal(2, m_Host.marks.Count(m => m.StartsWith('e')));
    }

    [Fact]
    public void A_coroutine_cannot_start_on_an_inactive_object()
    {
        m_Host.sceneObject.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => m_Host.StartRoutine(m_Host.Waits(null, "x")));
        Assert.Equal("Coroutine couldn't be started because 'Host' is inactive.", e.Message);
    }

    [Fact]
    public void A_coroutine_that_throws_is_logged_and_ends_while_the_others_go_on()
    {
        IEnumerator Bad()
        {
            // Yielding first moves the exception out of StartRoutine and into frame 1, where the
            // other routine is waiting too.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        using var log = Log.Capture();
        var bad = m_Host.StartRoutine(Bad());
        m_Host.StartRoutine(m_Host.Waits(new WaitSeconds(0.5f), "good"));
        Frames(3);

        Assert.False(bad.isRunning);
        Assert.Equal("good resumes@2", m_Host.marks.Last());
        // Only the start of the message is compared, so the log may add more text after it.
        Assert.StartsWith("InvalidOperationException in Host (RoutineHost): routine broke",
            log.Messages(LogLevel.Error).Single());
    }
}
