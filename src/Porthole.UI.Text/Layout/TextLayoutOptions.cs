namespace Porthole.UI.Text;

/// <summary>The box text is laid out in and how.</summary>
/// <param name="Width">Box width in canvas units; lines wrap at it when <paramref name="WordWrap"/> is on.</param>
/// <param name="Height">Box height in canvas units, for vertical alignment.</param>
/// <param name="Alignment">Where the text sits in the box.</param>
/// <param name="WordWrap">Whether lines break at spaces (and inside words longer than a line) to fit the width.</param>
public readonly record struct TextLayoutOptions(float Width, float Height, TextAlignment Alignment = TextAlignment.TopLeft, bool WordWrap = true);
