namespace Porthole.Engine;

/// <summary>One backend-neutral drawing step in screen pixels, origin at the top-left corner, y down.</summary>
public readonly record struct DrawCommand
{
    /// <summary>Creates a step of <paramref name="kind"/> over a rectangle.</summary>
    public DrawCommand(DrawCommandKind kind, float x, float y, float width, float height, Color color, string? text = null, float fontSize = 0)
    {
        Kind = kind;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Color = color;
        Text = text;
        FontSize = fontSize;
    }

    /// <summary>What to draw.</summary>
    public DrawCommandKind Kind { get; init; }

    /// <summary>Left edge.</summary>
    public float X { get; init; }

    /// <summary>Top edge.</summary>
    public float Y { get; init; }

    /// <summary>Width.</summary>
    public float Width { get; init; }

    /// <summary>Height.</summary>
    public float Height { get; init; }

    /// <summary>Fill, tint, shadow or text colour.</summary>
    public Color Color { get; init; }

    /// <summary>Text for <see cref="DrawCommandKind.Text"/>.</summary>
    public string? Text { get; init; }

    /// <summary>Font size in pixels for <see cref="DrawCommandKind.Text"/>.</summary>
    public float FontSize { get; init; }

    /// <summary>Corner radius in pixels for rectangles, outlines, textures and shadows.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Blur radius in pixels for shadows.</summary>
    public float Softness { get; init; }

    /// <summary>Line width in pixels for <see cref="DrawCommandKind.RoundedOutline"/>.</summary>
    public float Thickness { get; init; }

    /// <summary>The texture for <see cref="DrawCommandKind.Texture"/>.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>The texture's pixels to draw, x and y from its top-left corner.</summary>
    public LayoutRect SourceRect { get; init; }

    /// <summary>A material that replaces the default drawing, or null.</summary>
    public Material? Material { get; init; }

    /// <summary>The glyphs for <see cref="DrawCommandKind.Glyphs"/>.</summary>
    public GlyphRun? Glyphs { get; init; }
}
