namespace Porthole.Resources;

/// <summary>A typed base for asset readers.</summary>
/// <typeparam name="T">The type of the objects the reader returns.</typeparam>
public abstract class AssetReader<T> : IAssetReader
    where T : class
{
    /// <summary>Creates a reader for files ending in one of <paramref name="suffixes"/>.</summary>
    protected AssetReader(string kindName, params string[] suffixes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kindName);
        ArgumentNullException.ThrowIfNull(suffixes);
        if (suffixes.Length == 0 || Array.Exists(suffixes, s => string.IsNullOrEmpty(s) || s[0] != '.'))
        {
            throw new ArgumentException("Give at least one suffix, each starting with '.'.", nameof(suffixes));
        }

        KindName = kindName;
        Suffixes = suffixes;
    }

    /// <inheritdoc />
    public Type AssetType => typeof(T);

    /// <inheritdoc />
    public string KindName { get; }

    /// <inheritdoc />
    public IReadOnlyList<string> Suffixes { get; }

    /// <inheritdoc />
    object IAssetReader.Read(string name, string path) => ReadAsset(name, path);

    /// <summary>Reads the asset <paramref name="name"/> from the file at <paramref name="path"/>.</summary>
    protected abstract T ReadAsset(string name, string path);

    /// <summary>The file's text; a read failure becomes an <see cref="AssetLoadException"/> naming the file.</summary>
    protected static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            throw new AssetLoadException(path, $"cannot be read ({ex.Message}).", ex);
        }
    }

    /// <summary>The file's bytes; a read failure becomes an <see cref="AssetLoadException"/> naming the file.</summary>
    protected static byte[] ReadBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException ex)
        {
            throw new AssetLoadException(path, $"cannot be read ({ex.Message}).", ex);
        }
    }
}
