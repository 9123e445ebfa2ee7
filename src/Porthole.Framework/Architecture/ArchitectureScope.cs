using System.Collections.Concurrent;
using Porthole.Logging;

namespace Porthole.Framework;

/// <summary>
/// Where the architectures and the framework's log settings live. Without a scope there is one of each per process,
/// as the app has it; a flow of work that begins a scope (and the work it starts) gets its own, so two runs side by
/// side, such as two tests, never share an architecture or each other's log lines.
/// </summary>
public static class ArchitectureScope
{
    private static readonly AsyncLocal<State?> _flow = new();

    /// <summary>
    /// Gives this flow of work, from here on, architectures of its own (each made on its first use) and log settings
    /// of its own, starting from the process's.
    /// </summary>
    public static void Begin() => _flow.Value = new State
    {
        Level = FrameworkLog.ProcessLevel,
        Sink = FrameworkLog.ProcessSink,
        Log = FrameworkLog.ProcessLog,
    };

    /// <summary>This flow's scope, or null when it has none.</summary>
    internal static State? Current => _flow.Value;

    /// <summary>The architectures and log settings of one scope.</summary>
    internal sealed class State
    {
        public ConcurrentDictionary<Type, IArchitecture> Architectures { get; } = new();

        public volatile FrameworkLogLevel Level;

        public Action<LogLevel, string, Exception?>? Sink { get; set; }

        public ILog? Log { get; set; }
    }
}
