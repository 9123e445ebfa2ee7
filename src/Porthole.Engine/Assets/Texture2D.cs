namespace Porthole.Engine;

/// <summary>An RGBA image held in memory, rows top to bottom; backends upload it and re-upload when it changes.</summary>
public sealed class Texture2D
{
    /// <summary>Creates a texture from 8-bit RGBA pixels, rows top to bottom.</summary>
    public Texture2D(string name, int width, int height, byte[] rgbaPixels)
    {
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgbaPixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes of RGBA, got {rgbaPixels.Length}.", nameof(rgbaPixels));
        }

        Name = name ?? string.Empty;
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
    }

    /// <summary>The asset name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The RGBA pixels, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>, so backends know to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>Tells backends that <see cref="Pixels"/> changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A texture of one colour, for plain images.</summary>
    public static Texture2D Solid(string name, int width, int height, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        return new Texture2D(name, width, height, pixels);
    }
}
