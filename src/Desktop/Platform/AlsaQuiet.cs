using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bastionfall.Desktop;

/// <summary>
/// Where there is no sound card, ALSA prints a screenful of errors straight to standard error
/// while the audio device is looked for. The game says once that it runs silent instead, so
/// ALSA's own printing is switched off. Does nothing where ALSA is not installed.
/// </summary>
static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the arguments after the format are never read here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA, no noise.
        }
    }
}
