using Raylib_cs;

namespace Porthole.Engine.Raylib;

/// <summary>
/// One glyph of a distance field atlas: its pixels in the atlas and its quad relative to the pen point on the
/// baseline, in ems (x right, y down), so that a quad at font size s is the em values times s.
/// </summary>
/// <param name="Source">The glyph's pixels in the atlas.</param>
/// <param name="Left">Quad left edge from the pen point.</param>
/// <param name="Top">Quad top edge from the baseline (negative above it).</param>
/// <param name="Width">Quad width.</param>
/// <param name="Height">Quad height.</param>
internal readonly record struct SdfGlyph(Rectangle Source, float Left, float Top, float Width, float Height);
