using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// A rectangle filled with a sprite (or plain colour without one), tinted by <see cref="Graphic.DrawnColor"/>, with
/// optional rounded corners and a soft drop shadow (faded with the tint multiplier's alpha).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite to draw; null fills with the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Shadow colour; a transparent colour draws no shadow.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0, -8);

    /// <summary>Shadow blur radius in canvas units.</summary>
    public float ShadowSoftness { get; set; } = 16;

    /// <summary>The rectangle the sprite is drawn in, in screen pixels: the whole rectangle, or the aspect-fitted part.</summary>
    public LayoutRect DrawnScreenRect
    {
        get
        {
            var rect = ScreenRect;
            if (!PreserveAspect || Sprite is null || rect.Width <= 0 || rect.Height <= 0)
            {
                return rect;
            }

            var aspect = Sprite.AspectRatio;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                return new LayoutRect(rect.X + ((rect.Width - w) / 2), rect.Y, w, rect.Height);
            }

            var h = rect.Width / aspect;
            return new LayoutRect(rect.X, rect.Y + ((rect.Height - h) / 2), rect.Width, h);
        }
    }

    /// <inheritdoc />
    public override void AppendDrawCommands(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var screen = DrawnScreenRect;
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        var scale = PixelsPerUnit;
        var color = DrawnColor;
        var draw = ToDrawRect(list, screen);
        var radius = CornerRadius * scale;
        var shadow = ShadowColor.WithAlpha(ShadowColor.A * TintMultiplier.A);
        if (shadow.A > 0)
        {
            list.Add(new DrawCommand(DrawCommandKind.Shadow, draw.X + (ShadowOffset.X * scale), draw.Y - (ShadowOffset.Y * scale), draw.Width, draw.Height, shadow)
            {
                CornerRadius = radius,
                Softness = ShadowSoftness * scale,
            });
        }

        if (color.A <= 0)
        {
            return;
        }

        if (Sprite is null)
        {
            list.Add(new DrawCommand(DrawCommandKind.FillRectangle, draw.X, draw.Y, draw.Width, draw.Height, color) { CornerRadius = radius, Material = Material });
            return;
        }

        list.Add(new DrawCommand(DrawCommandKind.Texture, draw.X, draw.Y, draw.Width, draw.Height, color)
        {
            Texture = Sprite.Texture,
            SourceRect = Sprite.PixelRect,
            CornerRadius = radius,
            Material = Material,
        });
    }
}
