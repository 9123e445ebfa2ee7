using Porthole.Engine;

namespace Porthole.Resources;

/// <summary>
/// The resource facade: one assets folder, indexed by file name per kind of asset, and the cache that
/// <see cref="ResLoader"/>s share. Assets are found by name (the file name without its kind's suffix) anywhere
/// below the folder. Everything is synchronous. Each engine has its own folder, readers and cache; these calls
/// reach the current engine's.
/// </summary>
public static class ResKit
{
    /// <summary>The folder used until another is set: "Assets" beside the app's binaries.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The assets folder; setting it drops the index, which is built again on the next load.</summary>
    public static string AssetsFolder
    {
        get => EngineResources.Current.AssetsFolder;
        set => EngineResources.Current.AssetsFolder = value;
    }

    /// <summary>True once the folder has been indexed (by <see cref="Init()"/> or the first load).</summary>
    public static bool IsInitialized => EngineResources.Current.IsInitialized;

    /// <summary>The registered readers, one per asset type.</summary>
    public static IReadOnlyList<IAssetReader> Readers => EngineResources.Current.Readers;

    /// <summary>Number of assets held in the cache by at least one loader.</summary>
    public static int CachedAssetCount => EngineResources.Current.CachedAssetCount;

    /// <summary>Indexes the assets folder and empties the cache; calling it again indexes anew.</summary>
    public static void Init() => EngineResources.Current.Init();

    /// <summary>Sets <see cref="AssetsFolder"/> to <paramref name="assetsFolder"/>, then runs <see cref="Init()"/>.</summary>
    public static void Init(string assetsFolder)
    {
        var resources = EngineResources.Current;
        resources.AssetsFolder = assetsFolder;
        resources.Init();
    }

    /// <summary>Registers <paramref name="reader"/> for its asset type, replacing the reader that type had; the folder is indexed again on the next load.</summary>
    public static void RegisterReader(IAssetReader reader) => EngineResources.Current.RegisterReader(reader);

    /// <summary>Whether an asset of type <typeparamref name="T"/> named <paramref name="name"/> is in the folder.</summary>
    public static bool Exists<T>(string name) where T : class => PathOf(typeof(T), name) is not null;

    /// <summary>The file of the asset of <paramref name="type"/> named <paramref name="name"/>, or null.</summary>
    public static string? PathOf(Type type, string name) => EngineResources.Current.PathOf(type, name);

    /// <summary>The names of every asset of type <typeparamref name="T"/> in the folder.</summary>
    public static IReadOnlyList<string> NamesOf<T>() where T : class => EngineResources.Current.NamesOf(typeof(T));

    /// <summary>The kind's name in messages for <paramref name="type"/>, such as "sprite atlas".</summary>
    public static string KindNameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type == typeof(Sprite) ? "sprite" : EngineResources.Current.KindNameOf(type) ?? type.Name;
    }
}
