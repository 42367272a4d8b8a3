using System.Runtime.InteropServices;

namespace Bastionfall.Engine.Json;

/// <summary>What sits at a path, asked without opening it: opening a pipe waits for a writer.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    Pipe,
    Device,
    Socket,
    Other,
}

internal static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                return Unix(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what the managed API can tell.
            }
        }
        if (Directory.Exists(path))
            return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    // The runtime's own stat, which follows links and has one layout on every Unix the runtime runs on.
    static FileKind Unix(string path)
    {
        if (Stat(path, out var st) != 0)
            return FileKind.Missing;
        return (st.mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Status
    {
        public int flags;
        public int mode;

        // Room for the rest of the runtime's record (owner, size, times, device, inode), which is not read.
        readonly long m_R0, m_R1, m_R2, m_R3, m_R4, m_R5, m_R6, m_R7, m_R8, m_R9, m_R10, m_R11, m_R12, m_R13, m_R14, m_R15;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);
}
