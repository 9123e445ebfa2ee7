namespace Porthole.UI.Text;

/// <summary>One laid-out line, in layout space (canvas units from the box's top-left corner, y up).</summary>
/// <param name="FirstGlyph">Index of the line's first glyph in the layout's glyph list.</param>
/// <param name="GlyphCount">Number of glyphs on the line (trailing spaces are dropped).</param>
/// <param name="Left">x of the line's left edge after alignment.</param>
/// <param name="Width">Width of the line's glyphs, trailing spaces left out.</param>
/// <param name="Top">y of the line's top edge.</param>
/// <param name="Baseline">y of the baseline.</param>
/// <param name="Height">Line height: the largest line height of the sizes on the line.</param>
/// <param name="Wrapped">True when the line ends because it was full, false at a newline or the end of the text.</param>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Left, float Width, float Top, float Baseline, float Height, bool Wrapped)
{
    /// <summary>y of the line's bottom edge.</summary>
    public float Bottom => Top - Height;
}
