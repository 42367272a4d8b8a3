using Xunit;

namespace Bastionfall.Desktop.Tests;

public sealed class FramePacingTests
{
    public static TheoryData<int, int, bool, double> Paces() => new()
    {
        // Vertical sync: the display's rate, capped by a lower target.
        { 60, 0, true, 1.0 / 60 },
        { 60, 120, true, 1.0 / 60 },
        { 144, 120, true, 1.0 / 120 },
        { 144, 70, true, 1.0 / 70 },
        { 60, -1, true, 1.0 / 60 },
        // No vertical sync: the target alone, beyond the display's rate too.
        { 60, 70, false, 1.0 / 70 },
        { 144, 70, false, 1.0 / 70 },
        { 60, 0, false, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void Frames_last_as_vertical_sync_and_the_target_frame_rate_ask(int display, int target, bool vSync, double seconds) =>
        Assert.Equal(seconds, FramePacing.FrameSeconds(display, target, vSync), 12);

    [Fact]
    public void While_it_waits_the_window_polls_about_every_millisecond_until_the_frame_is_over()
    {
        // A clock that moves a millisecond with each sleep.
        var now = 0.002;
        var polls = 0;
        FramePacing.Wait(1.0 / 70, () => now, () =>
        {
            now += 0.001;
            polls++;
        });
        Assert.InRange(now, 1.0 / 70 - 0.0005, 1.0 / 70 + 0.001);
        Assert.Equal(12, polls);
    }

    [Fact]
    public void A_frame_already_over_or_unpaced_does_not_wait()
    {
        var polls = 0;
        FramePacing.Wait(1.0 / 60, () => 0.02, () => polls++);
        FramePacing.Wait(0.0, () => 0.0, () => polls++);
        Assert.Equal(0, polls);
    }
}
