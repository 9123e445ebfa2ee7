using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>One laid-out character.</summary>
/// <param name="Codepoint">The Unicode code point.</param>
/// <param name="Pen">
/// Pen point on the baseline in layout space: canvas units from the top-left corner of the layout box, x to the
/// right, y up (so text lies at negative y).
/// </param>
/// <param name="Advance">How far the pen moves after this glyph, bold widening included (kerning is not).</param>
/// <param name="Line">Index of the line the glyph is on.</param>
/// <param name="Style">The run style the glyph came from.</param>
public readonly record struct PositionedGlyph(int Codepoint, Vector2 Pen, float Advance, int Line, TextStyle Style)
{
    /// <summary>The font the glyph is drawn in when it is not the layout's own (a fallback for a character that font lacks); null for the layout's font.</summary>
    public FontAsset? Font { get; init; }
}
