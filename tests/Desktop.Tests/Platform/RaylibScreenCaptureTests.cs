/*
 * Queues two screen captures without drawing a frame, then disposes the capture object, which must
 * answer each waiting callback with a failure that mentions the closing.
 */
using Xunit;

namespace Bastionfall.Desktop.Tests.Platform;

public sealed class RaylibScreenCaptureTests
{
    [Fact]
    public void A_capture_still_waiting_when_the_window_closes_is_answered_as_failed()
    {
        var answers = new List<(bool ok, string problem)>();
        var capture = new RaylibScreenCapture();
        capture.CaptureAfterFrame("shared img.png", (ok, problem) => answers.Add((ok, problem)));
        capture.CaptureAfterFrame("other.png", (ok, problem) => answers.Add((ok, problem)));

        capture.Dispose();
        // A second Dispose must not answer again, so the count below stays at two.
        capture.Dispose();

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.False(a.ok));
        Assert.All(answers, a => Assert.Contains("closed", a.problem));
    }
}
