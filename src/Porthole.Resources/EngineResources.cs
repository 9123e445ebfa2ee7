/*
 * Turns a type and name into a shared, reference-counted asset and hands out pooled loaders.
 * Acquire builds the index if needed, looks in the cache, and only on a miss finds a reader and
 * reads the file; each Acquire is paired with one Release. Changing the folder or a reader drops
 * the index, which the next lookup rebuilds under a higher generation. One lock guards all this
 * state, and file reads also run inside it.
 */
using Porthole.Engine;

namespace Porthole.Resources;

/// <summary>
/// The resources of one engine: its assets folder and index, the readers, the cache its loaders share and the
/// loader pool. <see cref="ResKit"/> and <see cref="ResLoader"/> reach the current engine's through <see cref="Current"/>.
/// </summary>
internal sealed class EngineResources(EngineLog? log)
{
    private const int MaxPooled = 32;

    /// <summary>
    /// Guards every mutable field below. The private helpers that touch those fields take no lock
    /// themselves, so call them only while holding it. It is re-entrant, so a reader may call back
    /// in on the same thread.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly List<IAssetReader> _readers =
    [
        new TextureReader(),
        new SpriteAtlasReader(),
        new FontReader(),
        new PanelTemplateReader(),
        new TextAssetReader(),
    ];

    private readonly Dictionary<AssetKey, AssetCacheEntry> _cache = [];
    private readonly Stack<ResLoader> _pool = new();
    private string _assetsFolder = ResKit.DefaultAssetsFolder;
    private AssetIndex? _index;
    /// <summary>
    /// Goes up by one on each index build: 0 before the first, 1 after it. Entries are stamped with
    /// it so that older ones can be told apart.
    /// </summary>
    private int _generation;
    private int _created;
    private int _inUse;

    /// <summary>The current engine's resources; with no engine, a fresh set on the default folder that nothing keeps.</summary>
    public static EngineResources Current =>
#pragma warning disable RS0030 // The static loaders' way to the running engine's resources.
        GameEngine.CurrentOrNull is { } engine
#pragma warning restore RS0030
            ? engine.Services.GetOrAdd(() => new EngineResources(engine.Log))
            : new EngineResources(null);

    public string AssetsFolder
    {
        get
        {
            lock (_gate)
            {
                return _assetsFolder;
            }
        }

        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (_gate)
            {
                // A relative path is resolved against the working directory now, so later changes
                // to that directory do not move the assets folder.
                _assetsFolder = Path.GetFullPath(value);
                // The next lookup indexes the new folder; cached entries stay until they are
                // released or Init clears them.
                _index = null;
            }
        }
    }

    public bool IsInitialized
    {
        get
        {
            lock (_gate)
            {
                // Turns false again after a folder change or a reader registration, until the next
                // lookup or Init.
                return _index is not null;
            }
        }
    }

    public IReadOnlyList<IAssetReader> Readers
    {
        get
        {
            lock (_gate)
            {
                return [.. _readers];
            }
        }
    }

    public int CachedAssetCount
    {
        get
        {
            lock (_gate)
            {
                return _cache.Count;
            }
        }
    }

    public int Generation
    {
        get
        {
            lock (_gate)
            {
                return _generation;
            }
        }
    }

    public LoaderPoolStatistics PoolStatistics
    {
        get
        {
            lock (_gate)
            {
                return new LoaderPoolStatistics(_created, _inUse, _pool.Count);
            }
        }
    }

    public void Init()
    {
        lock (_gate)
        {
            Reindex();
            // Loaders may still hold the dropped entries; those stay usable, and Release copes
            // with entries no longer in the cache.
            _cache.Clear();
        }
    }

    public void RegisterReader(IAssetReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        lock (_gate)
        {
            // Replaces the reader of exactly the same asset type, built-in ones included.
            _readers.RemoveAll(r => r.AssetType == reader.AssetType);
            _readers.Add(reader);
            // The new reader may claim other suffixes, so the old file mapping no longer holds.
            _index = null;
        }
    }

    public string? PathOf(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            return EnsureIndex().PathOf(type, name);
        }
    }

    public IReadOnlyList<string> NamesOf(Type type)
    {
        lock (_gate)
        {
            return [.. EnsureIndex().NamesOf(type).Order(StringComparer.Ordinal)];
        }
    }

    public string? KindNameOf(Type type)
    {
        lock (_gate)
        {
            return FindReader(type)?.KindName;
        }
    }

    /// <summary>Gets the cached asset or reads it, and counts one more holder.</summary>
    public AssetCacheEntry Acquire(Type type, string name)
    {
        lock (_gate)
        {
            // Must come before the entry is created: a rebuild here raises the generation that the
            // entry is stamped with.
            var index = EnsureIndex();
            var key = new AssetKey(type, name);
            if (!_cache.TryGetValue(key, out var entry))
            {
                var reader = FindReader(type)
                    ?? throw new InvalidOperationException($"No asset reader is registered for {type.Name}; register one with ResKit.RegisterReader.");
                var path = index.PathOf(type, name) ?? throw new AssetNotFoundException(reader.KindName, name, index.Folder);
                // If the read throws, nothing has been cached or counted yet, so a later call
                // tries the file again.
                entry = new AssetCacheEntry(key, Read(reader, name, path), _generation);
                _cache[key] = entry;
            }

            // Hits and misses both count: two loaders acquiring one asset make 2, and it leaves
            // the cache on the second Release.
            entry.RefCount++;
            return entry;
        }
    }

    /// <summary>Counts one holder less; the asset leaves the cache when none is left.</summary>
    public void Release(AssetCacheEntry entry)
    {
        lock (_gate)
        {
            entry.RefCount--;
            // The identity check matters after Init: an old entry reaching 0 must not evict a
            // newer one cached under the same key.
            if (entry.RefCount <= 0 && _cache.TryGetValue(entry.Key, out var current) && ReferenceEquals(current, entry))
            {
                _cache.Remove(entry.Key);
            }
        }
    }

    /// <summary>Takes a loader from the pool, or makes one when the pool is empty.</summary>
    public ResLoader Allocate()
    {
        lock (_gate)
        {
            _inUse++;
            if (_pool.TryPop(out var loader))
            {
                return loader;
            }

            _created++;
            return new ResLoader(this);
        }
    }

    /// <summary>Takes back a loader that released what it held.</summary>
    public void Recycle(ResLoader loader)
    {
        lock (_gate)
        {
            _inUse--;
            // The cap limits only idle loaders. With 32 already waiting, a returned one is left to
            // the garbage collector, while the in-use count still drops.
            if (_pool.Count < MaxPooled)
            {
                _pool.Push(loader);
            }
        }
    }

    private static object Read(IAssetReader reader, string name, string path)
    {
        object asset;
        try
        {
            // Any other exception is wrapped so the error names the file; the two asset exceptions
            // pass through unchanged because they already say what failed.
            asset = reader.Read(name, path);
        }
        catch (Exception ex) when (ex is not AssetLoadException and not AssetNotFoundException)
        {
            throw new AssetLoadException(path, $"cannot be read as a {reader.KindName} ({ex.GetType().Name}: {ex.Message}).", ex);
        }

        // Also catches a reader that returns null, as null is an instance of no type; the message
        // then says "returned null".
        return reader.AssetType.IsInstanceOfType(asset)
            ? asset
            : throw new AssetLoadException(path, $"the {reader.KindName} reader returned {asset?.GetType().Name ?? "null"}, not {reader.AssetType.Name}.");
    }

    /// <summary>
    /// Matches the exact type only, so asking for a base class or interface of an asset type finds
    /// no reader.
    /// </summary>
    private IAssetReader? FindReader(Type type) => _readers.Find(r => r.AssetType == type);

    private AssetIndex EnsureIndex() => _index ?? Reindex();

    private AssetIndex Reindex()
    {
        var index = AssetIndex.Build(_assetsFolder, _readers);
        _index = index;
        _generation++;
        if (index.Duplicates.Count > 0)
        {
            log?.Warning($"Assets in {index.Folder} with the same name (the first one is used): {string.Join("; ", index.Duplicates)}");
        }

        return index;
    }
}
