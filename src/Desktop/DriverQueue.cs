using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Hands what has been drawn so far to the driver to get on with (glFlush), without waiting for it.
/// </summary>
/// <remarks>
/// PERF: a software driver (llvmpipe) sorts a frame's triangles into screen tiles on the drawing
/// thread and only starts filling pixels, on threads of its own, when the picture is handed over;
/// handing over parts of a pass lets those threads fill one part while the next is sorted.
/// raylib's own loader keeps the driver's entry point; where it cannot be found, nothing is flushed
/// and the picture is the same.
/// </remarks>
static unsafe class DriverQueue
{
    static delegate* unmanaged<void>* s_Flush;
    static bool s_Looked;

    public static void Flush()
    {
        if (!s_Looked)
        {
            s_Looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) &&
                NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var entry))
                s_Flush = (delegate* unmanaged<void>*)entry;
        }
        if (s_Flush != null && *s_Flush != null)
            (*s_Flush)();
    }
}
