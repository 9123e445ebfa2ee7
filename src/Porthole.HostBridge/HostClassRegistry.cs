using System.Collections.Concurrent;
using System.Collections.Frozen;
using Porthole.Logging;

namespace Porthole.HostBridge;

/// <summary>
/// The host classes known by name. Registration swaps in a new immutable snapshot, so lookups from any thread
/// need no lock and never see a half-made change.
/// </summary>
public sealed class HostClassRegistry
{
    private static readonly FrozenDictionary<string, string> _hostMapMembers = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["put"] = nameof(HostMap.Put),
        ["get"] = nameof(HostMap.Get),
        ["size"] = "get_" + nameof(HostMap.Count),
        ["containsKey"] = nameof(HostMap.ContainsKey),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<Type, HostClass> _unregistered = new();
    private Snapshot _snapshot = Snapshot.Empty;

    /// <summary>
    /// Creates a registry that knows <see cref="HostMap"/> as <see cref="HostMap.DefaultClassName"/> and writes
    /// the trace of every call to <paramref name="log"/>; with no log, calls are not traced.
    /// </summary>
    public HostClassRegistry(ILog? log = null)
    {
        Log = log;
        Register(HostMap.DefaultClassName, typeof(HostMap), _hostMapMembers);
    }

    /// <summary>Where the trace of the calls goes, or null for none.</summary>
    public ILog? Log { get; }

    /// <summary>
    /// Registers <paramref name="type"/> as the host class <paramref name="hostName"/>, replacing any class
    /// registered under that name. <paramref name="memberNames"/> maps host member names to .NET member names;
    /// a member not in it is looked up under its host name. <paramref name="staticValues"/> gives static fields
    /// whose value the registering code supplies (an object it owns, read when the field is read) rather than a
    /// .NET static member.
    /// </summary>
    public void Register(
        string hostName,
        Type type,
        IReadOnlyDictionary<string, string>? memberNames = null,
        IReadOnlyDictionary<string, Func<object?>>? staticValues = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(hostName);
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type} is an open generic type and cannot be a host class.", nameof(type));
        }

        var members = memberNames?.ToFrozenDictionary(StringComparer.Ordinal) ?? FrozenDictionary<string, string>.Empty;
        var values = staticValues?.ToFrozenDictionary(StringComparer.Ordinal) ?? FrozenDictionary<string, Func<object?>>.Empty;
        var hostClass = new HostClass(this, hostName, type, members, values);
        lock (_gate)
        {
            Volatile.Write(ref _snapshot, _snapshot.With(hostClass));
        }
    }

    /// <summary>Whether a class is registered under <paramref name="hostName"/>.</summary>
    public bool IsRegistered(string hostName)
    {
        ArgumentNullException.ThrowIfNull(hostName);
        return Volatile.Read(ref _snapshot).ByName.ContainsKey(hostName);
    }

    /// <summary>The class registered under <paramref name="hostName"/>; throws <see cref="HostBridgeException"/> when there is none.</summary>
    public HostClass Find(string hostName)
    {
        ArgumentNullException.ThrowIfNull(hostName);
        return Volatile.Read(ref _snapshot).ByName.TryGetValue(hostName, out var hostClass)
            ? hostClass
            : throw new HostBridgeException($"Host class not found: {hostName}");
    }

    internal bool TryFind(string hostName, out HostClass hostClass) =>
        Volatile.Read(ref _snapshot).ByName.TryGetValue(hostName, out hostClass!);

    /// <summary>
    /// The class an object of <paramref name="type"/> is seen as: the latest registered for that exact type,
    /// else for its nearest registered base type, else an unregistered class named after the .NET type.
    /// </summary>
    internal HostClass ClassOf(Type type)
    {
        var byType = Volatile.Read(ref _snapshot).ByType;
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (byType.TryGetValue(current, out var registered))
            {
                return registered;
            }
        }

        return _unregistered.GetOrAdd(
            type,
            static (t, registry) => new HostClass(registry, t.FullName ?? t.Name, t, FrozenDictionary<string, string>.Empty, FrozenDictionary<string, Func<object?>>.Empty),
            this);
    }

    private sealed class Snapshot(HostClass[] classes)
    {
        public static readonly Snapshot Empty = new([]);

        public FrozenDictionary<string, HostClass> ByName { get; } = classes.ToFrozenDictionary(static c => c.Name, StringComparer.Ordinal);

        // Later registrations win when one type is registered under several names.
        public Dictionary<Type, HostClass> ByType { get; } = classes.GroupBy(static c => c.Type).ToDictionary(static g => g.Key, static g => g.Last());

        public Snapshot With(HostClass added) => new([.. classes.Where(c => c.Name != added.Name), added]);
    }
}
