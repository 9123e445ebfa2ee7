using Porthole.Engine;

namespace Porthole.Resources;

/// <summary>
/// The resource facade: one assets folder, indexed by file name per kind of asset, and the cache that
/// <see cref="ResLoader"/>s share. Assets are found by name (the file name without its kind's suffix) anywhere
/// below the folder. Everything is synchronous.
/// </summary>
public static class ResKit
{
    private static readonly Lock _gate = new();
    private static readonly List<IAssetReader> _readers =
    [
        new TextureReader(),
        new SpriteAtlasReader(),
        new FontReader(),
        new PanelTemplateReader(),
        new TextAssetReader(),
    ];

    private static readonly Dictionary<AssetKey, AssetCacheEntry> _cache = [];
    private static string _assetsFolder = DefaultAssetsFolder;
    private static AssetIndex? _index;
    private static int _generation;

    /// <summary>The folder used until another is set: "Assets" beside the app's binaries.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The assets folder; setting it drops the index, which is built again on the next load.</summary>
    public static string AssetsFolder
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
                _assetsFolder = Path.GetFullPath(value);
                _index = null;
            }
        }
    }

    /// <summary>True once the folder has been indexed (by <see cref="Init()"/> or the first load).</summary>
    public static bool IsInitialized
    {
        get
        {
            lock (_gate)
            {
                return _index is not null;
            }
        }
    }

    /// <summary>The registered readers, one per asset type.</summary>
    public static IReadOnlyList<IAssetReader> Readers
    {
        get
        {
            lock (_gate)
            {
                return [.. _readers];
            }
        }
    }

    /// <summary>Number of assets held in the cache by at least one loader.</summary>
    public static int CachedAssetCount
    {
        get
        {
            lock (_gate)
            {
                return _cache.Count;
            }
        }
    }

    /// <summary>Indexes the assets folder and empties the cache; calling it again indexes anew.</summary>
    public static void Init()
    {
        lock (_gate)
        {
            Reindex();
            _cache.Clear();
        }
    }

    /// <summary>Sets <see cref="AssetsFolder"/> to <paramref name="assetsFolder"/>, then runs <see cref="Init()"/>.</summary>
    public static void Init(string assetsFolder)
    {
        AssetsFolder = assetsFolder;
        Init();
    }

    /// <summary>Registers <paramref name="reader"/> for its asset type, replacing the reader that type had; the folder is indexed again on the next load.</summary>
    public static void RegisterReader(IAssetReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        lock (_gate)
        {
            _readers.RemoveAll(r => r.AssetType == reader.AssetType);
            _readers.Add(reader);
            _index = null;
        }
    }

    /// <summary>Whether an asset of type <typeparamref name="T"/> named <paramref name="name"/> is in the folder.</summary>
    public static bool Exists<T>(string name) where T : class => PathOf(typeof(T), name) is not null;

    /// <summary>The file of the asset of <paramref name="type"/> named <paramref name="name"/>, or null.</summary>
    public static string? PathOf(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            return EnsureIndex().PathOf(type, name);
        }
    }

    /// <summary>The names of every asset of type <typeparamref name="T"/> in the folder.</summary>
    public static IReadOnlyList<string> NamesOf<T>() where T : class
    {
        lock (_gate)
        {
            return [.. EnsureIndex().NamesOf(typeof(T)).Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>The kind's name in messages for <paramref name="type"/>, such as "sprite atlas".</summary>
    public static string KindNameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Sprite))
        {
            return "sprite";
        }

        lock (_gate)
        {
            return FindReader(type)?.KindName ?? type.Name;
        }
    }

    internal static int Generation
    {
        get
        {
            lock (_gate)
            {
                return _generation;
            }
        }
    }

    /// <summary>Gets the cached asset or reads it, and counts one more holder.</summary>
    internal static AssetCacheEntry Acquire(Type type, string name)
    {
        lock (_gate)
        {
            var index = EnsureIndex();
            var key = new AssetKey(type, name);
            if (!_cache.TryGetValue(key, out var entry))
            {
                var reader = FindReader(type)
                    ?? throw new InvalidOperationException($"No asset reader is registered for {type.Name}; register one with ResKit.RegisterReader.");
                var path = index.PathOf(type, name) ?? throw new AssetNotFoundException(reader.KindName, name, index.Folder);
                entry = new AssetCacheEntry(key, Read(reader, name, path), _generation);
                _cache[key] = entry;
            }

            entry.RefCount++;
            return entry;
        }
    }

    /// <summary>Counts one holder less; the asset leaves the cache when none is left.</summary>
    internal static void Release(AssetCacheEntry entry)
    {
        lock (_gate)
        {
            entry.RefCount--;
            if (entry.RefCount <= 0 && _cache.TryGetValue(entry.Key, out var current) && ReferenceEquals(current, entry))
            {
                _cache.Remove(entry.Key);
            }
        }
    }

    private static object Read(IAssetReader reader, string name, string path)
    {
        object asset;
        try
        {
            asset = reader.Read(name, path);
        }
        catch (Exception ex) when (ex is not AssetLoadException and not AssetNotFoundException)
        {
            throw new AssetLoadException(path, $"cannot be read as a {reader.KindName} ({ex.GetType().Name}: {ex.Message}).", ex);
        }

        return reader.AssetType.IsInstanceOfType(asset)
            ? asset
            : throw new AssetLoadException(path, $"the {reader.KindName} reader returned {asset?.GetType().Name ?? "null"}, not {reader.AssetType.Name}.");
    }

    private static IAssetReader? FindReader(Type type) => _readers.Find(r => r.AssetType == type);

    private static AssetIndex EnsureIndex() => _index ?? Reindex();

    private static AssetIndex Reindex()
    {
        var index = AssetIndex.Build(_assetsFolder, _readers);
        _index = index;
        _generation++;
        if (index.Duplicates.Count > 0 && GameEngine.CurrentOrNull is { } engine)
        {
            engine.Log.Warning($"Assets in {index.Folder} with the same name (the first one is used): {string.Join("; ", index.Duplicates)}");
        }

        return index;
    }
}
