namespace Porthole.HostBridge;

/// <summary>
/// The host side's plain map, registered by default as <see cref="DefaultClassName"/>: put, get, size and
/// containsKey as on a hash map, keys compared by <see cref="object.Equals(object?)"/>. Entries keep the order
/// their keys were first put in. Not thread-safe, like the map it stands in for.
/// </summary>
public sealed class HostMap
{
    /// <summary>The host class name the default registry knows this class by.</summary>
    public const string DefaultClassName = "porthole.host.HostMap";

    private readonly Dictionary<object, int> _indexByKey = [];
    private readonly List<KeyValuePair<object, object?>> _entries = [];

    /// <summary>Number of keys in the map.</summary>
    public int Count => _entries.Count;

    /// <summary>Every entry, in the order its key was first put.</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> Entries => _entries;

    /// <summary>Maps <paramref name="key"/> to <paramref name="value"/>; returns the value it held before, or null.</summary>
    public object? Put(object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_indexByKey.TryGetValue(key, out var index))
        {
            var previous = _entries[index].Value;
            _entries[index] = new KeyValuePair<object, object?>(_entries[index].Key, value);
            return previous;
        }

        _indexByKey.Add(key, _entries.Count);
        _entries.Add(new KeyValuePair<object, object?>(key, value));
        return null;
    }

    /// <summary>The value under <paramref name="key"/>, or null when there is none.</summary>
    public object? Get(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _indexByKey.TryGetValue(key, out var index) ? _entries[index].Value : null;
    }

    /// <summary>Whether <paramref name="key"/> is in the map.</summary>
    public bool ContainsKey(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _indexByKey.ContainsKey(key);
    }
}
