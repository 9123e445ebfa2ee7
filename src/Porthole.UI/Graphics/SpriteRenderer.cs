using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>A sprite placed in the world (not on a canvas), centred on its transform and seen through the main camera.</summary>
public sealed class SpriteRenderer : Component, IDrawable, IColorTarget
{
    /// <summary>Sprite pixels per world unit.</summary>
    public const float PixelsPerUnit = 100;

    /// <summary>The sprite to draw.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc />
    public void AppendDrawCommands(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (Sprite is null || Color.A <= 0 || Camera.MainIn(GameObject.Engine) is not { } camera)
        {
            return;
        }

        var half = new Vector3(Sprite.PixelRect.Width, Sprite.PixelRect.Height, 0) / (2 * PixelsPerUnit);
        var a = camera.WorldToScreenPoint(Transform.TransformPoint(-half));
        var b = camera.WorldToScreenPoint(Transform.TransformPoint(half));
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        list.Add(new DrawCommand(DrawCommandKind.Texture, min.X, list.ToDrawY(max.Y), max.X - min.X, max.Y - min.Y, Color)
        {
            Texture = Sprite.Texture,
            SourceRect = Sprite.PixelRect,
        });
    }
}
