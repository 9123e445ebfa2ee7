using Porthole.Engine;

namespace Porthole.Resources;

/// <summary>Reads ".png" files as textures.</summary>
public sealed class TextureReader : AssetReader<Texture2D>
{
    /// <summary>Creates the reader.</summary>
    public TextureReader()
        : base("texture", ".png")
    {
    }

    /// <inheritdoc />
    protected override Texture2D ReadAsset(string name, string path) => PngDecoder.Decode(name, path);
}
