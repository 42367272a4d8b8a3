using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bastionfall.Engine;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Sends raylib's own messages to the game's log: its warnings as information (the host checks
/// the outcomes that matter and reports them itself), its errors as errors. Its chatter below
/// warning level is dropped.
/// </summary>
static unsafe class RaylibLog
{
    /// <summary>While set, raylib's warnings are dropped (opening audio where there is none complains loudly).</summary>
    public static bool quiet;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var l = (TraceLogLevel)level;
            if (l < TraceLogLevel.Warning || (quiet && l == TraceLogLevel.Warning))
                return;
            var message = "[raylib] " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (l >= TraceLogLevel.Error)
                Log.Error(message);
            else
                Log.Info(message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
