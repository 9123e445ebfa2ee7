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
    private static readonly State _process = new();

    /// <summary>
    /// Gives this flow of work, from here on, architectures of its own (each made on its first use) and log settings
    /// of its own, starting from the process's.
    /// </summary>
    public static void Begin() => _flow.Value = new State
    {
        Level = _process.Level,
        Sink = _process.Sink,
        Log = _process.Log,
    };

    /// <summary>This flow's scope, else the process's.</summary>
    internal static State Current => _flow.Value ?? _process;

    /// <summary>The architectures and log settings of one scope.</summary>
    internal sealed class State
    {
        private volatile FrameworkLogLevel _level = FrameworkLogLevel.Info;
        private volatile Action<LogLevel, string, Exception?>? _sink;
        private volatile ILog? _log;

        public ConcurrentDictionary<Type, IArchitecture> Architectures { get; } = new();

        public FrameworkLogLevel Level
        {
            get => _level;
            set => _level = value;
        }

        public Action<LogLevel, string, Exception?>? Sink
        {
            get => _sink;
            set => _sink = value;
        }

        public ILog? Log
        {
            get => _log;
            set => _log = value;
        }
    }
}
