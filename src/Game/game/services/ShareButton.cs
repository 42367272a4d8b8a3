using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using TowerDefense.UI;

/// <summary>
/// The share control: captures the screen once the frame is drawn, writes it as "shared img.png"
/// in the cache folder, and hands it to the share sheet with the subject "Bastionfall" and a text
/// ending in the store address.
/// </summary>
public sealed class ShareButton : Behaviour
{
    public const string k_FileName = "shared img.png";
    public const string k_Subject = "Bastionfall";
    public const string k_MessageStart = "Guys I play the best game in the world. Download now! Unlock Level. Game Link:";

    public string shareMessage;

    /// <summary>The outside addresses; the store page (the rate link's) ends the share text. Read from the data folder when left unset.</summary>
    public LinkSettings links;

    Action<bool, string> m_Captured;
    string m_Path;

    /// <summary>The share control.</summary>
    public void ClickShareButton()
    {
        var platform = World.current.platform;
        links ??= LinkSettings.Load(platform.directories.data);
        shareMessage = k_MessageStart + links.rate;
        TakeScreenshotAndShare(platform);
    }

    void TakeScreenshotAndShare(PlatformServices platform)
    {
        if (platform.screenCapture is not { available: true } capture)
        {
            Log.Error("[SHARE] Nothing was shared: this host cannot capture the screen.");
            return;
        }
        m_Path = Path.Combine(platform.directories.cache, k_FileName);
        m_Captured ??= Captured;
        // The capture waits for the end of the frame, so the picture is the frame fully drawn.
        capture.CaptureAfterFrame(m_Path, m_Captured);
    }

    void Captured(bool written, string problem)
    {
        if (!written)
        {
            Log.Error($"[SHARE] Nothing was shared: the screenshot could not be written to {m_Path} ({problem}).");
            return;
        }
        var sheet = World.current.platform.shareSheet;
        if (sheet is null)
        {
            Log.Error($"[SHARE] The screenshot is at {m_Path}, but this machine has no share sheet to hand it to.");
            return;
        }
        new ShareRequest(sheet).AddFile(m_Path).SetSubject(k_Subject).SetText(shareMessage).Share();
    }
}
