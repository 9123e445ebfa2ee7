using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>The font an engine's labels use when theirs is not set: one of the services the app is composed with.</summary>
/// <param name="Asset">The font.</param>
public sealed record DefaultFont(FontAsset Asset)
{
    /// <summary>The default font given to the engine of <paramref name="gameObject"/>, or null when it was given none.</summary>
    public static FontAsset? Of(GameObject? gameObject) =>
        gameObject is not null && gameObject.Engine.Services.TryGet<DefaultFont>(out var font) ? font.Asset : null;
}
