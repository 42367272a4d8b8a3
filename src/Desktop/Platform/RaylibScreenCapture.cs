using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Captures the window: requests made during a frame are served once that frame is fully drawn
/// and before it is shown, each written as a PNG, and answered on the main thread. Requests still
/// waiting when the window closes are answered with a failure.
/// </summary>
sealed class RaylibScreenCapture : IScreenCapture, IDisposable
{
    readonly List<(string path, Action<bool, string> done)> m_Waiting = new();
    readonly List<(string path, Action<bool, string> done)> m_Serving = new();

    public bool available => true;

    public void CaptureAfterFrame(string path, Action<bool, string> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        m_Waiting.Add((path, done));
    }

    /// <summary>The host has drawn the frame and not shown it yet: serve what was asked for.</summary>
    public void FrameDrawn()
    {
        if (m_Waiting.Count == 0)
            return;
        // Answers may ask again; those wait for the next frame.
        m_Serving.AddRange(m_Waiting);
        m_Waiting.Clear();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var drawn = image.Width > 0 && image.Height > 0;
            foreach (var (path, done) in m_Serving)
            {
                string problem = null;
                var ok = drawn ? WritePng(image, path, out problem) : Fail("no frame was drawn", out problem);
                Answer(done, ok, problem);
            }
        }
        finally
        {
            m_Serving.Clear();
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>, making its folder; false (and why) when that fails.</summary>
    static bool WritePng(Image image, string path, out string problem)
    {
        problem = null;
        // raylib picks the format by the name's ending.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Fail("the name does not end in .png", out problem);
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, full))
                return true;
            problem = "the image could not be written";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    static void Answer(Action<bool, string> done, bool ok, string problem)
    {
        try
        {
            done?.Invoke(ok, problem);
        }
        catch (Exception e)
        {
            // A fault in whoever asked must not take the window down; it is in the log.
            Log.Exception(e);
        }
    }

    public void Dispose()
    {
        foreach (var (_, done) in m_Waiting)
            Answer(done, false, "the window closed before the frame was drawn");
        m_Waiting.Clear();
    }
}
