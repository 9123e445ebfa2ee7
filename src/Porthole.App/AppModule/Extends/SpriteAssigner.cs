using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Names a sprite of an atlas for its object; templates set the names.</summary>
public sealed class SpriteAssigner : Component
{
    /// <summary>Name of a sprite atlas.</summary>
    public string atlasName = string.Empty;

    /// <summary>Name of a sprite in that atlas.</summary>
    public string spriteName = string.Empty;
}
