using System.ComponentModel;
using System.Diagnostics;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Desktop;

/// <summary>
/// Opens web and mail addresses with the desktop's handler: xdg-open on Linux and other Unix
/// systems, open on macOS, the shell's own handler on Windows. The address is one argument of
/// the handler and never passes through a shell; anything but an absolute http, https or mailto
/// address is refused, since the handlers would also run programs and open local files. The one
/// local address taken is a file address naming an existing folder: a file manager shows it, and
/// a folder runs nothing.
/// </summary>
sealed class DesktopAddressOpener : IAddressOpener
{
    static readonly string[] s_Schemes = { Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto };

    readonly DesktopSystem m_System;
    readonly Func<ProcessStartInfo, bool> m_Start;

    public DesktopAddressOpener() : this(DesktopDirectories.CurrentSystem(), Start)
    {
    }

    /// <summary>With the system and the way to start a handler given (tests record instead of starting).</summary>
    internal DesktopAddressOpener(DesktopSystem system, Func<ProcessStartInfo, bool> start)
    {
        m_System = system;
        m_Start = start;
    }

    public bool Open(string address)
    {
        if (!IsOpenable(address, out var problem))
        {
            Log.Warning($"Not opening the address '{address}': {problem}.");
            return false;
        }
        try
        {
            return m_Start(StartInfo(address, m_System));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Cannot open the address '{address}': {e.Message}.");
            return false;
        }
    }

    internal static bool IsOpenable(string address, out string problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(address))
            problem = "it is empty";
        else if (address.Any(char.IsControl))
            problem = "it holds control characters";
        else if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || address.StartsWith('-'))
            problem = "it is not an absolute address";
        else if (uri.IsFile)
        {
            if (!address.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || !Directory.Exists(uri.LocalPath))
                problem = "a file address is opened only when it names an existing folder";
        }
        else if (!s_Schemes.Contains(uri.Scheme))
            problem = $"only {string.Join(", ", s_Schemes)} addresses and folders are opened";
        return problem is null;
    }

    internal static ProcessStartInfo StartInfo(string address, DesktopSystem system)
    {
        if (system == DesktopSystem.Windows)
            return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(system == DesktopSystem.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    static bool Start(ProcessStartInfo info)
    {
        // The handler hands the address on and exits; nothing waits for it.
        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }
}
