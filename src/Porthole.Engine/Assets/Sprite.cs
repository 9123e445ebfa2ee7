namespace Porthole.Engine;

/// <summary>A named part of a texture: a whole image or one entry of a sprite atlas.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite over <paramref name="pixelRect"/> of <paramref name="texture"/> (x, y from the top-left corner).</summary>
    public Sprite(string name, Texture2D texture, LayoutRect pixelRect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelRect.X < 0 || pixelRect.Y < 0 || pixelRect.Width <= 0 || pixelRect.Height <= 0
            || pixelRect.X + pixelRect.Width > texture.Width || pixelRect.Y + pixelRect.Height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelRect), pixelRect, $"Sprite '{name}' lies outside texture '{texture.Name}' ({texture.Width}×{texture.Height}).");
        }

        Name = name ?? string.Empty;
        Texture = texture;
        PixelRect = pixelRect;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Whole(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, texture, new LayoutRect(0, 0, texture.Width, texture.Height));
    }

    /// <summary>The sprite's name.</summary>
    public string Name { get; }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in the texture, x and y from the top-left corner.</summary>
    public LayoutRect PixelRect { get; }

    /// <summary>Width over height.</summary>
    public float AspectRatio => PixelRect.Width / PixelRect.Height;

    /// <inheritdoc />
    public override string ToString() => $"Sprite '{Name}' ({PixelRect.Width}×{PixelRect.Height})";
}
