using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>The part of a link on one line: from its first glyph's pen to its last glyph's advance, line top to bottom.</summary>
/// <param name="LinkIndex">The link's index.</param>
/// <param name="Line">The line.</param>
/// <param name="Rect">The box in layout space (canvas units from the layout box's top-left corner, y up).</param>
public readonly record struct TextLinkBox(int LinkIndex, int Line, LayoutRect Rect);
