using System.Runtime.CompilerServices;
using Porthole.Engine;

namespace Porthole.Resources;

/// <summary>
/// Loads assets by name and remembers what it loaded, so it can release them together. Take one from the pool
/// with <see cref="Allocate"/> and give it back with <see cref="RecycleToCache"/>. Loaders of one engine share one
/// cache: an asset held by any of them is read only once.
/// </summary>
public sealed class ResLoader
{
    private static readonly ConditionalWeakTable<Texture2D, Sprite> _wholeSprites = [];

    private readonly EngineResources _resources;
    private readonly Dictionary<AssetKey, AssetCacheEntry> _loaded = [];
    private bool _recycled;

    internal ResLoader(EngineResources resources) => _resources = resources;

    /// <summary>The current engine's pool's counts.</summary>
    public static LoaderPoolStatistics PoolStatistics => EngineResources.Current.PoolStatistics;

    /// <summary>Number of distinct assets this loader holds.</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>True once the loader went back to the pool; it must not be used until allocated again.</summary>
    public bool IsRecycled => _recycled;

    /// <summary>Takes a loader from the current engine's pool, or creates one when the pool is empty.</summary>
    public static ResLoader Allocate()
    {
        var loader = EngineResources.Current.Allocate();
        loader._recycled = false;
        return loader;
    }

    /// <summary>Loads the asset of type <typeparamref name="T"/> named <paramref name="name"/>; a <see cref="Sprite"/> is named "texture" or "atlas/sprite".</summary>
    /// <exception cref="AssetNotFoundException">No such asset is in the assets folder.</exception>
    /// <exception cref="AssetLoadException">The asset's file is malformed.</exception>
    public T LoadSync<T>(string name) where T : class => (T)LoadSync(typeof(T), name);

    /// <summary>Loads the asset of <paramref name="type"/> named <paramref name="name"/>; see <see cref="LoadSync{T}"/>.</summary>
    public object LoadSync(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_recycled)
        {
            throw new InvalidOperationException("This loader was recycled; allocate a new one with ResLoader.Allocate().");
        }

        return type == typeof(Sprite) ? LoadSprite(name) : Hold(type, name).Asset;
    }

    /// <summary>Releases every asset this loader holds; the loader stays usable.</summary>
    public void ReleaseAll()
    {
        foreach (var entry in _loaded.Values)
        {
            _resources.Release(entry);
        }

        _loaded.Clear();
    }

    /// <summary>Releases every asset this loader holds and returns it to the pool; a second call does nothing.</summary>
    public void RecycleToCache()
    {
        if (_recycled)
        {
            return;
        }

        ReleaseAll();
        _recycled = true;
        _resources.Recycle(this);
    }

    private AssetCacheEntry Hold(Type type, string name)
    {
        var key = new AssetKey(type, name);
        if (_loaded.TryGetValue(key, out var held))
        {
            if (held.Generation == _resources.Generation)
            {
                return held;
            }

            // Read before a re-index: let it go and read the asset anew.
            _resources.Release(held);
            _loaded.Remove(key);
        }

        var entry = _resources.Acquire(type, name);
        _loaded[key] = entry;
        return entry;
    }

    private Sprite LoadSprite(string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            var texture = (Texture2D)Hold(typeof(Texture2D), name).Asset;
            lock (_wholeSprites)
            {
                return _wholeSprites.GetValue(texture, Sprite.Whole);
            }
        }

        var atlasName = name[..slash];
        var spriteName = name[(slash + 1)..];
        var atlas = (SpriteAtlas)Hold(typeof(SpriteAtlas), atlasName).Asset;
        return atlas.GetSprite(spriteName) ?? throw new AssetNotFoundException(
            "sprite",
            name,
            _resources.AssetsFolder,
            $"No sprite named '{spriteName}' in sprite atlas '{atlasName}' ({_resources.PathOf(typeof(SpriteAtlas), atlasName)})");
    }
}
