namespace Porthole.Resources;

/// <summary>An asset file exists but cannot be read: a malformed index, image or font.</summary>
public sealed class AssetLoadException : Exception
{
    /// <summary>Creates the error for the file at <paramref name="filePath"/>.</summary>
    public AssetLoadException(string filePath, string message, Exception? innerException = null)
        : base($"{filePath}: {message}", innerException)
    {
        FilePath = filePath;
    }

    /// <summary>The file that could not be read.</summary>
    public string FilePath { get; }
}
