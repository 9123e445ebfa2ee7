using Porthole.Engine;

namespace Porthole.Resources;

/// <summary>Reads ".ttf" files as fonts.</summary>
public sealed class FontReader : AssetReader<FontAsset>
{
    /// <summary>Creates the reader.</summary>
    public FontReader()
        : base("font", ".ttf")
    {
    }

    /// <inheritdoc />
    protected override FontAsset ReadAsset(string name, string path)
    {
        try
        {
            return new FontAsset(name, File.ReadAllBytes(path));
        }
        catch (ArgumentException ex)
        {
            throw new AssetLoadException(path, ex.Message, ex);
        }
        catch (IOException ex)
        {
            throw new AssetLoadException(path, $"cannot be read ({ex.Message}).", ex);
        }
    }
}
