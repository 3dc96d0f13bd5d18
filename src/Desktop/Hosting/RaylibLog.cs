using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Farmline.Engine.Diagnostics;
using Raylib_cs;

namespace Farmline.Desktop.Hosting;

/// <summary>Sends raylib's own messages into the game log, so they reach the log file with everything else.</summary>
internal static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    /// <summary>Must run before InitWindow to catch the start-up lines.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The game log level for a raylib level; null for trace and debug noise.</summary>
    public static LogLevel? Map(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            if (Map((TraceLogLevel)level) is not { } mapped) return;
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Log.Write(mapped, Prefix + message.TrimEnd());
        }
        catch
        {
        }
    }
}
