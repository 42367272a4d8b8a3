using System.Runtime.InteropServices;

namespace Bastionfall.Desktop;

/// <summary>
/// The software GL driver mallocs and frees a few hundred kilobytes inside its draw calls; glibc
/// hands that memory back to the system at each free and faults it in again at the next malloc,
/// several times a frame. Keeping freed memory in the process (and large blocks on the heap
/// rather than in mappings of their own) removes those page faults. Does nothing off glibc.
/// </summary>
static class HeapKeep
{
    const int k_TrimThreshold = -1;
    const int k_TopPad = -2;
    const int k_MmapThreshold = -3;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    static extern int MallocOption(int option, int value);

    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // Fixing the trim threshold also fixes the mmap threshold, so that one is raised too:
            // at glibc's 128 KB the driver's blocks would be mapped and unmapped each frame instead.
            MallocOption(k_MmapThreshold, 32 << 20);
            MallocOption(k_TrimThreshold, 256 << 20);
            MallocOption(k_TopPad, 16 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own habits stand.
        }
    }
}
