using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>Holds a copy of a drawn frame and writes it out as a PNG.</summary>
sealed class ScreenCapture : IDisposable
{
    Image m_Image;
    bool m_Holding;

    public bool hasFrame => m_Holding;

    /// <summary>Copies what has been drawn so far this frame (call before the frame is shown).</summary>
    public void Grab()
    {
        Rlgl.DrawRenderBatchActive();
        Release();
        m_Image = Raylib.LoadImageFromScreen();
        m_Holding = m_Image.Width > 0 && m_Image.Height > 0;
    }

    /// <summary>Writes the held frame to <paramref name="path"/>, making its folder; false when that fails.</summary>
    public bool WritePng(string path, out string problem)
    {
        problem = null;
        if (!m_Holding)
        {
            problem = "no frame was drawn";
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(m_Image, full))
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

    void Release()
    {
        if (!m_Holding)
            return;
        Raylib.UnloadImage(m_Image);
        m_Holding = false;
    }

    public void Dispose() => Release();
}
