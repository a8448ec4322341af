using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Platform.Raylib;

/// <summary>Routes Raylib's trace log into the platform log, keeping warnings and worse.</summary>
public static class RaylibLog
{
    private static bool installed;

    /// <summary>Sets Raylib's trace level to warnings and sends its messages to <see cref="Log"/>; safe to call twice.</summary>
    public static unsafe void Install()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        if (installed)
        {
            return;
        }

        installed = true;
        Rl.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The platform log level for a Raylib trace level, or none when it is below warnings.</summary>
    public static LogLevel? LevelOf(int traceLevel) => (TraceLogLevel)traceLevel switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // An exception must not cross back into native code.
        try
        {
            if (LevelOf(level) is { } logLevel)
            {
                Log.Write(logLevel, "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
            }
        }
        catch (Exception)
        {
        }
    }
}
