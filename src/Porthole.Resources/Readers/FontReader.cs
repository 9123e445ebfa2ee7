/*
 * Loads the whole font file into memory and builds the font from those bytes, reporting failures
 * as load errors that name the file.
 */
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
        var bytes = ReadBytes(path);
        try
        {
            return new FontAsset(name, bytes);
        }
        catch (ArgumentException ex)
        {
            // ReadBytes has already converted I/O failures; this covers bytes that the font
            // constructor rejects.
            throw new AssetLoadException(path, ex.Message, ex);
        }
    }
}
