using System.Runtime.InteropServices;

namespace Bastionfall.Desktop;

/// <summary>
/// raylib 5.5 crashes inside InitWindow when it cannot reach a display, so on Linux the host
/// asks X itself first and gives a clear message instead.
/// </summary>
static class DisplayProbe
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>False when there is certainly no display to open a window on.</summary>
    public static bool DisplayReachable()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib the window library cannot open a window either.
            return false;
        }
    }
}
