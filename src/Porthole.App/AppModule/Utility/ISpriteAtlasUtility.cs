using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Utility;

/// <summary>Hands out sprites of the app's sprite atlases by atlas name and sprite name.</summary>
public interface ISpriteAtlasUtility : IUtility
{
    /// <summary>The sprite named <paramref name="spriteName"/> in the atlas <paramref name="atlasName"/>, or null when the atlas holds none of that name.</summary>
    Sprite? GetSprite(string atlasName, string spriteName);

    /// <summary>A new array of every sprite of the atlas, as long as its sprite count.</summary>
    Sprite[] GetSprites(string atlasName);
}
