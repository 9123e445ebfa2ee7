using System.Collections.Concurrent;
using Porthole.Engine;

namespace Porthole.HostBridge.Tests;

/// <summary>A fresh default registry and a current engine whose log lines are collected (from any thread).</summary>
public abstract class BridgeTestBase : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _log = new();

    protected BridgeTestBase()
    {
        Registry = new HostClassRegistry();
        HostClassRegistry.Default = Registry;
        Engine = new GameEngine(new ManualClock());
        Engine.Log.AddListener(_log.Enqueue);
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
        Registry.Register(Probe.HostName, typeof(Probe), Probe.MemberNames);
        Registry.Register(ProbeTarget.HostName, typeof(ProbeTarget));
        Registry.Register(DerivedTarget.HostName, typeof(DerivedTarget));
        Registry.Register("test.NeedsArgument", typeof(NeedsArgument));
        Registry.Register("test.Fragile", typeof(FragileConstructor));
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        HostClassRegistry.Default = new HostClassRegistry();
        GC.SuppressFinalize(this);
    }

    private string[] Lines(Func<LogEntry, bool> filter) => [.. _log.Where(filter).Select(e => e.Message)];
}
