namespace Porthole.Resources;

/// <summary>Reads ".txt" files as text.</summary>
public sealed class TextAssetReader : AssetReader<TextAsset>
{
    /// <summary>Creates the reader.</summary>
    public TextAssetReader()
        : base("text", ".txt")
    {
    }

    /// <inheritdoc />
    protected override TextAsset ReadAsset(string name, string path) => new TextAsset(name, ReadText(path), path);
}
