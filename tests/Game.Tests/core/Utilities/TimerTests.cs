/*
 * Checks how timers add up time, fire and reset. The first four tests hand delta times straight to
 * Tick and read its result, the fired counter and normalizedProgress, with no world involved. The
 * last three start, pause and stop timers on a Ticker and advance time with StepBy, so the
 * component does the ticking. They create the GameTestWorld before the scene object that lives in
 * it.
 */
using Bastionfall.Engine;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Utilities;

public sealed class TimerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_timer_without_a_positive_time_elapses_after_a_tenth_of_a_second(float time)
    {
        var fired = 0;
        var timer = new Timer(time, () => fired++);
        // 0.09 stays below the 0.1 fallback and the next tick brings the total to 0.101, just past
        // it. NaN is among the cases because it fails every comparison, so a plain "time <= 0"
        // check would not catch it.
        Assert.False(timer.Tick(0.09f));
        Assert.True(timer.Tick(0.011f));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_plain_timer_keeps_firing_after_it_elapsed()
    {
        var fired = 0;
        var timer = new Timer(1f, () => fired++);
        Assert.False(timer.Tick(0.4f));
        Assert.Equal(0.4f, timer.normalizedProgress, 5);
        // 0.4 + 0.7 = 1.1 passes the target, yet progress reads exactly 1, so it is capped.
        Assert.True(timer.Tick(0.7f));
        Assert.Equal(1f, timer.normalizedProgress);
        // Nothing reset the timer, so its total is still past the target and even a tiny tick
        // fires again.
        Assert.True(timer.Tick(0.01f));
        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_repeating_timer_fires_once_restarts_at_zero_and_never_reports_elapsed()
    {
        var fired = 0;
        var timer = new RepeatingTimer(1f, () => fired++);
        Assert.False(timer.Tick(0.4f));
        Assert.False(timer.Tick(0.7f));
        Assert.Equal(1, fired);
        Assert.Equal(0f, timer.normalizedProgress); // the 0.1 overshoot is dropped
        // From zero, 0.95 stays short of the target. With the overshoot carried over it would be
        // 1.05 and fire a second time.
        Assert.False(timer.Tick(0.95f));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void SetTime_keeps_the_accumulated_time_and_Reset_keeps_the_target()
    {
        var fired = 0;
        var timer = new Timer(10f, () => fired++);
        timer.Tick(3f);
        timer.SetTime(4f);
        // The 3 s already gathered over the new target of 4 s.
        Assert.Equal(0.75f, timer.normalizedProgress, 5);
        timer.SetTime(-1f); // becomes 0.1, so 3 s already passes it
        Assert.True(timer.Tick(0f));
        timer.Reset();
        Assert.Equal(0f, timer.normalizedProgress);
        // Runs the callback without adding time. The count of 2 is one from the zero-length tick
        // and one from here.
        timer.FireEvent();
        Assert.Equal(2, fired);
        Assert.Equal(0f, timer.normalizedProgress);
    }

    sealed class Ticker : TimedBehaviour
    {
    }

    [Fact]
    public void An_elapsed_timer_is_removed_and_reset_after_its_callback()
    {
        using var w = new GameTestWorld();
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        var fired = 0;
        var timer = new Timer(0.05f, () => fired++);
        ticker.StartTimer(timer);
        w.StepBy(0.03f);
        Assert.Equal(0, fired);
        w.StepBy(0.03f);
        Assert.Equal(1, fired);
        // A plain timer left alone would stay at 1, so the zero shows that the behaviour reset it.
        Assert.Equal(0f, timer.normalizedProgress);
        w.StepBy(0.1f);
        Assert.Equal(1, fired); // no longer ticked
    }

    [Fact]
    public void Pause_keeps_progress_start_resumes_and_a_second_start_only_warns()
    {
        using var w = new GameTestWorld();
        using var log = Log.Capture();
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        var fired = 0;
        var timer = new Timer(1f, () => fired++);
        ticker.StartTimer(timer);
        w.StepBy(0.3f);
        ticker.PauseTimer(timer);
        w.StepBy(0.3f);
        Assert.Equal(0.3f, timer.normalizedProgress, 4);

        ticker.StartTimer(timer);
        ticker.StartTimer(timer);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Timer already exists!"));
        Assert.Equal(0.3f, timer.normalizedProgress, 4);
        w.StepBy(0.3f);
        Assert.Equal(0.6f, timer.normalizedProgress, 4); // ticked once, not twice

        // Unlike a pause, a stop throws the progress away, and the step after it leaves the timer
        // at zero.
        ticker.StopTimer(timer);
        Assert.Equal(0f, timer.normalizedProgress);
        w.StepBy(0.3f);
        Assert.Equal(0f, timer.normalizedProgress);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Timers_started_or_stopped_by_a_callback_take_effect_from_the_next_frame()
    {
        using var w = new GameTestWorld();
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        var lateFired = 0;
        var late = new Timer(0.01f, () => lateFired++);
        var victimFired = 0;
        var victim = new Timer(0.01f, () => victimFired++);
        var starter = new Timer(0.01f, () =>
        {
            ticker.StartTimer(late);
            ticker.StopTimer(victim);
        });
        ticker.StartTimer(victim);  // ticked after starter, since the walk runs from the end
        ticker.StartTimer(starter);
        // One 0.05 step is enough for a 0.01 timer that gets ticked. The late one waits for the
        // next frame, while the victim has not had its turn when it is stopped and so does not
        // fire at all.
        w.StepBy(0.05f);
        Assert.Equal(0, lateFired);
        Assert.Equal(0, victimFired);
        w.StepBy(0.05f);
        Assert.Equal(1, lateFired);
        Assert.Equal(0, victimFired);
    }
}
