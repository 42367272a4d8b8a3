/*
 * Checks ShareButton from the press to the share sheet: the press asks for a screen capture, and
 * the share request follows once the picture is written. The capture given to ServiceWorld decides
 * the outcome: PngScreenCapture writes a file when the frame is drawn, while the others fail or
 * cannot capture. Requests are recorded by w.share, and failures are read from the log.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using TowerDefense.UI;
using Xunit;

namespace Bastionfall.Game.Tests.Services;

public sealed class ShareButtonTests
{
    const string k_Store = "https://store.example/bastionfall";

    static ShareButton Make(ServiceWorld w)
    {
        var share = new SceneObject("Share").AddComponent<ShareButton>();
        // Links are set before the first frame, so the message uses this store page.
        share.links = new LinkSettings { rate = k_Store };
        w.Step();
        return share;
    }

    [Fact]
    public void A_press_writes_the_screen_as_a_png_once_the_frame_is_drawn_and_opens_the_sheet()
    {
        using var w = new ServiceWorld(new PngScreenCapture(800, 450));
        var share = Make(w);
        var path = Path.Combine(w.world.platform.directories.cache, "shared img.png");
        // Leaves an older 2 by 2 picture under the same name; reading 800 by 450 later proves it
        // was replaced.
        File.WriteAllBytes(path, PngScreenCapture.Png(2, 2));

        share.ClickShareButton();
        // Nothing is shared yet, because the capture is served only when the next frame is drawn.
        Assert.Empty(w.share.requests);
        w.Step();

        Assert.Equal((800, 450), PngScreenCapture.SizeOf(File.ReadAllBytes(path)));
        var request = Assert.Single(w.share.requests);
        Assert.Equal(new[] { path }, request.files);
        Assert.Equal("Bastionfall", request.subject);
        Assert.Equal("Guys I play the best game in the world. Download now! Unlock Level. Game Link:" + k_Store, request.text);
        Assert.Equal(request.text, share.shareMessage);
    }

    /// <summary>
    /// Claims to be available, so the button goes ahead, then reports failure before
    /// CaptureAfterFrame even returns, not at the end of the frame.
    /// </summary>
    sealed class FailingCapture : IScreenCapture
    {
        public bool available => true;
        public void CaptureAfterFrame(string path, Action<bool, string> done) => done(false, "the disk is full");
    }

    [Fact]
    public void A_failed_write_ends_the_routine_with_a_log_line_and_no_share()
    {
        using var w = new ServiceWorld(new FailingCapture());
        using var log = Log.Capture();
        var share = Make(w);
        share.ClickShareButton();
        w.Step();
        Assert.Empty(w.share.requests);
        // One error line must carry both the file name and the reason given by the capture.
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("shared img.png", line, StringComparison.Ordinal);
        Assert.Contains("the disk is full", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_that_cannot_capture_shares_nothing_and_says_so()
    {
        using var w = new ServiceWorld(new NoScreenCapture());
        using var log = Log.Capture();
        Make(w).ClickShareButton();
        w.Step();
        Assert.Empty(w.share.requests);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_broken_settings_file_still_shares_with_the_default_store_page()
    {
        using var w = new ServiceWorld();
        File.WriteAllText(Path.Combine(w.dataDirectory, "settings.json"), "{ not json");
        using var log = Log.Capture();
        // No links are assigned here, unlike in Make, so the component has to find its own and
        // meets the broken file.
        var share = new SceneObject("Share").AddComponent<ShareButton>();
        w.Step();
        share.ClickShareButton();
        w.Step();
        var request = Assert.Single(w.share.requests);
        Assert.EndsWith(new LinkSettings().rate, request.text, StringComparison.Ordinal);
        // The broken file costs one warning, and the share still goes out with the default link.
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
