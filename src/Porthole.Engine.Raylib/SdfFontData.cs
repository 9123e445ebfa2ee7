using Raylib_cs;

namespace Porthole.Engine.Raylib;

/// <summary>A font's distance field atlas built in memory, ready to upload.</summary>
/// <param name="FontName">The font, for log lines.</param>
/// <param name="Glyphs">Each glyph's place in the atlas and its metrics in em.</param>
/// <param name="AtlasPixels">One byte a pixel, rows top to bottom.</param>
/// <param name="AtlasWidth">Atlas width in pixels.</param>
/// <param name="AtlasHeight">Atlas height in pixels.</param>
/// <param name="PrepareMilliseconds">How long building the atlas took.</param>
internal sealed record SdfFontData(
    string FontName, Dictionary<int, SdfGlyph> Glyphs, byte[] AtlasPixels, int AtlasWidth, int AtlasHeight, double PrepareMilliseconds)
{
    /// <summary>Whether the atlas was read from the atlas cache rather than built.</summary>
    public bool FromCache { get; init; }
}
