namespace Porthole.Resources;

/// <summary>No asset of the asked kind has the asked name in the assets folder.</summary>
public sealed class AssetNotFoundException : Exception
{
    /// <summary>Creates the error for asset <paramref name="assetName"/> of kind <paramref name="kindName"/> looked for in <paramref name="folder"/>.</summary>
    public AssetNotFoundException(string kindName, string assetName, string folder)
        : this(kindName, assetName, folder, MessageFor(kindName, assetName, folder))
    {
    }

    /// <summary>Creates the error with its own message.</summary>
    public AssetNotFoundException(string kindName, string assetName, string folder, string message)
        : base(message)
    {
        KindName = kindName;
        AssetName = assetName;
        Folder = folder;
    }

    /// <summary>The kind looked for, such as "sprite atlas".</summary>
    public string KindName { get; }

    /// <summary>The name looked for.</summary>
    public string AssetName { get; }

    /// <summary>The assets folder that was searched.</summary>
    public string Folder { get; }

    private static string MessageFor(string kindName, string assetName, string folder) =>
        Directory.Exists(folder)
            ? $"No {kindName} named '{assetName}' in {folder}"
            : $"No {kindName} named '{assetName}' in {folder} (the folder does not exist)";
}
