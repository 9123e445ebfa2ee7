namespace Porthole.Engine;

/// <summary>Draws one line of text centred in its object's layout rectangle.</summary>
public sealed class SimpleText : Component, IDrawable, IColorTarget
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in canvas pixels.</summary>
    public float FontSize { get; set; } = 32;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <inheritdoc />
    public void AppendDrawCommands(DrawList list)
    {
        if (Transform is RectTransform rect && Text.Length > 0 && Color.A > 0)
        {
            list.Add(DrawCommandKind.Text, rect.WorldBounds, Color, Text, FontSize * Transform.LossyScale.Y);
        }
    }
}
