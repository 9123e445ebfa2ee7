namespace Porthole.Resources;

/// <summary>One loaded asset shared by the loaders that hold it.</summary>
internal sealed class AssetCacheEntry(AssetKey key, object asset, int generation)
{
    public AssetKey Key { get; } = key;

    public object Asset { get; } = asset;

    /// <summary>The index generation the asset was read under; an older one is stale after a re-index.</summary>
    public int Generation { get; } = generation;

    public int RefCount { get; set; }
}
