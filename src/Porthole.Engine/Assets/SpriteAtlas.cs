namespace Porthole.Engine;

/// <summary>A packed image with an index of named sprite rectangles.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = [];

    /// <summary>Creates an atlas over <paramref name="texture"/> with named rectangles (x, y from the top-left).</summary>
    public SpriteAtlas(string name, Texture2D texture, IEnumerable<KeyValuePair<string, LayoutRect>> index)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(index);
        Name = name ?? string.Empty;
        Texture = texture;
        foreach (var (spriteName, rect) in index)
        {
            var sprite = new Sprite(spriteName, texture, rect);
            if (!_byName.TryAdd(spriteName, sprite))
            {
                throw new ArgumentException($"Atlas '{name}' lists sprite '{spriteName}' twice.", nameof(index));
            }

            _sprites.Add(sprite);
        }
    }

    /// <summary>The atlas name.</summary>
    public string Name { get; }

    /// <summary>The packed image.</summary>
    public Texture2D Texture { get; }

    /// <summary>Number of sprites.</summary>
    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite named <paramref name="spriteName"/> (exact, case-sensitive), or null.</summary>
    public Sprite? GetSprite(string spriteName) => _byName.GetValueOrDefault(spriteName);

    /// <summary>Copies every sprite into <paramref name="destination"/>, in index order; returns how many were copied.</summary>
    public int GetSprites(Sprite[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var count = Math.Min(destination.Length, _sprites.Count);
        _sprites.CopyTo(0, destination, 0, count);
        return count;
    }
}
