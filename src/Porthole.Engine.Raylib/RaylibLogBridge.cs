using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Porthole.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

[assembly: InternalsVisibleTo("Porthole.Logging.Tests")]

namespace Porthole.Engine.Raylib;

/// <summary>Routes Raylib's trace log into an engine log.</summary>
internal static unsafe class RaylibLogBridge
{
    private static EngineLog? _log;

    /// <summary>Sends every later Raylib log line to <paramref name="log"/>.</summary>
    public static void Attach(EngineLog log)
    {
        Volatile.Write(ref _log, log);
        SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>Gives Raylib back its own console logging.</summary>
    public static void Detach()
    {
        SetTraceLogCallback(null);
        Volatile.Write(ref _log, null);
    }

    /// <summary>
    /// The engine level for a Raylib level. Raylib's info lines (GPU, display and file details at start-up) are
    /// debug detail for the log file; the terminal shows only its warnings and errors.
    /// </summary>
    public static LogLevel ToEngineLevel(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        var log = Volatile.Read(ref _log);
        if (log is null)
        {
            return;
        }

        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
            log.Write(ToEngineLevel((TraceLogLevel)level), "raylib: " + message, null);
        }
#pragma warning disable CA1031 // An exception must not unwind into native code.
        catch
#pragma warning restore CA1031
        {
        }
    }
}
