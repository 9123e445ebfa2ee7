using Porthole.Engine;
using Porthole.Resources;

namespace AppModule.Utility;

/// <summary>
/// Loads each sprite atlas once, the first time it is asked for, and keeps it for the rest of the engine's run.
/// A name that no atlas asset carries throws the loader's not-found error naming it; nothing is cached for it.
/// </summary>
public sealed class SpriteAtlasUtility : ISpriteAtlasUtility
{
    private readonly AtlasCache _atlasCache;
    private readonly ResLoader _resLoader = ResLoader.Allocate();

    /// <summary>Creates the utility over <paramref name="engine"/>'s atlas cache, shared by every utility of that engine.</summary>
    public SpriteAtlasUtility(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _atlasCache = engine.Services.GetOrAdd(static () => new AtlasCache());
    }

    /// <inheritdoc />
    public Sprite? GetSprite(string atlasName, string spriteName) => Atlas(atlasName).GetSprite(spriteName);

    /// <inheritdoc />
    public Sprite[] GetSprites(string atlasName)
    {
        var atlas = Atlas(atlasName);
        var sprites = new Sprite[atlas.SpriteCount];
        atlas.GetSprites(sprites);
        return sprites;
    }

    private SpriteAtlas Atlas(string atlasName)
    {
        ArgumentNullException.ThrowIfNull(atlasName);
        lock (_atlasCache.Gate)
        {
            if (!_atlasCache.Atlases.TryGetValue(atlasName, out var atlas))
            {
                atlas = _resLoader.LoadSync<SpriteAtlas>(atlasName);
                _atlasCache.Atlases[atlasName] = atlas;
            }

            return atlas;
        }
    }

    /// <summary>The atlases one engine has loaded, by name.</summary>
    private sealed class AtlasCache
    {
        public Lock Gate { get; } = new();

        public Dictionary<string, SpriteAtlas> Atlases { get; } = new(StringComparer.Ordinal);
    }
}
