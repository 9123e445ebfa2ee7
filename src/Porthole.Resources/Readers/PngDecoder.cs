/*
 * Reads a whole image file into memory, has StbImageSharp decode it to four bytes per pixel, and
 * wraps the pixels in a Texture2D. I/O errors, refused access, decoder exceptions and results
 * without usable pixels become an AssetLoadException with the file's path.
 */
using Porthole.Engine;
using StbImageSharp;

namespace Porthole.Resources;

/// <summary>Decodes image files into RGBA textures.</summary>
internal static class PngDecoder
{
    public static Texture2D Decode(string name, string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, $"cannot be read ({ex.Message}).", ex);
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
#pragma warning disable CA1031 // The decoder throws plain exceptions for damaged files; each becomes a load error naming the file.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            throw new AssetLoadException(path, $"is not a readable image ({ex.Message}).", ex);
        }

        // RGBA was asked for, so the data must hold four bytes per pixel: a 2 x 3 image needs
        // exactly 24.
        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
        {
            throw new AssetLoadException(path, "is not a readable image (no pixels decoded).");
        }

        return new Texture2D(name, image.Width, image.Height, image.Data);
    }
}
