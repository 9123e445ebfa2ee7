namespace Porthole.Engine;

/// <summary>Fills its object's layout rectangle with one colour.</summary>
public sealed class SolidRectangle : Component, IDrawable, IColorTarget
{
    /// <summary>The fill colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc />
    public void AppendDrawCommands(DrawList list)
    {
        if (Transform is RectTransform rect && Color.A > 0)
        {
            list.Add(DrawCommandKind.FillRectangle, rect.WorldBounds, Color);
        }
    }
}
