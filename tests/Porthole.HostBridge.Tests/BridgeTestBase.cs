/*
 * Gives each bridge test its own engine and host registry, with the engine's log collected in a
 * queue. The registry writes its trace to that log, and derived tests read it back through
 * properties that filter by channel or level. xUnit builds a new instance for each test, so no
 * lines carry over; a derived class that overrides Dispose must call the base to shut the engine
 * down.
 */
using System.Collections.Concurrent;
using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.HostBridge.Tests;

/// <summary>A fresh registry tracing into an engine log whose lines are collected (from any thread).</summary>
public abstract class BridgeTestBase : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _log = new();

    protected BridgeTestBase()
    {
        Engine = new GameEngine(new ManualClock());
        // Attached before the registry exists, so the queue also receives whatever is logged while
        // classes are registered.
        Engine.Log.AddListener(_log.Enqueue);
        Registry = new HostClassRegistry(Engine.Log);
    }

    protected HostClassRegistry Registry { get; }

    protected GameEngine Engine { get; }

    protected IReadOnlyList<string> BridgeLines => Lines(e => e.Channel == LogChannel.Bridge);

    protected IReadOnlyList<string> InfoLines => Lines(e => e.Channel == LogChannel.General && e.Level == LogLevel.Info);

    protected IReadOnlyList<string> ErrorLines => Lines(e => e.Level == LogLevel.Error);

    protected void ClearLog() => _log.Clear();

    /// <summary>Registers the probe classes of these tests under their host names.</summary>
    protected void RegisterProbes()
    {
        // Only Probe passes member names, which give its members host names of their own, such as
        // describe.
        Registry.Register(Probe.HostName, typeof(Probe), Probe.MemberNames);
        Registry.Register(ProbeTarget.HostName, typeof(ProbeTarget));
        Registry.Register(DerivedTarget.HostName, typeof(DerivedTarget));
        Registry.Register("test.NeedsArgument", typeof(NeedsArgument));
        Registry.Register("test.Fragile", typeof(FragileConstructor));
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Filters the queue anew on each read and keeps logging order, so a list taken earlier does
    /// not grow with later lines.
    /// </summary>
    private string[] Lines(Func<LogEntry, bool> filter) => [.. _log.Where(filter).Select(e => e.Message)];
}
