using System.Runtime.CompilerServices;

namespace Porthole.Engine;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its bytes: units per em ('head'), ascender, descender
/// and line gap ('hhea'), glyph count ('maxp'), the Unicode character map ('cmap' format 4 or 12), advance
/// widths ('hmtx') and pair kerning from a legacy 'kern' table (format 0) when the font has one. Sizes are em
/// sizes in any unit; results come back in the same unit.
/// </summary>
public sealed class FontMetrics
{
    private static readonly ConditionalWeakTable<FontAsset, FontMetrics> _cache = new();

    private readonly CharacterMap _cmap;
    private readonly ushort[] _advances;
    private readonly Dictionary<uint, short> _kerning;

    private FontMetrics(string fontName, int unitsPerEm, int ascender, int descender, int lineGap, int glyphCount, CharacterMap cmap, ushort[] advances, Dictionary<uint, short> kerning)
    {
        FontName = fontName;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        GlyphCount = glyphCount;
        _cmap = cmap;
        _advances = advances;
        _kerning = kerning;
    }

    /// <summary>The font's name, as given when it was read.</summary>
    public string FontName { get; }

    /// <summary>Font design units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Typographic ascender in font units (above the baseline, positive).</summary>
    public int Ascender { get; }

    /// <summary>Typographic descender in font units (below the baseline, negative).</summary>
    public int Descender { get; }

    /// <summary>Extra gap between lines in font units.</summary>
    public int LineGap { get; }

    /// <summary>Number of glyphs in the font.</summary>
    public int GlyphCount { get; }

    /// <summary>Number of kerning pairs read from the 'kern' table (0 when it has none).</summary>
    public int KerningPairCount => _kerning.Count;

    /// <summary>The metrics of <paramref name="font"/>, read once and kept as long as the font asset lives.</summary>
    /// <exception cref="InvalidDataException">The font data is not a usable TrueType file; the message names the font.</exception>
    public static FontMetrics For(FontAsset font)
    {
        ArgumentNullException.ThrowIfNull(font);
        return _cache.GetValue(font, static f => Read(f.Name, f.TtfData));
    }

    /// <summary>Reads the metrics from the bytes of a TrueType (or OpenType) file.</summary>
    /// <exception cref="InvalidDataException">The data is not a usable font file; the message names <paramref name="fontName"/>.</exception>
    public static FontMetrics Read(string fontName, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var font = new FontReader(fontName ?? string.Empty, data);
        if (data.Length < 12)
        {
            throw font.Error($"{data.Length} bytes is too short for a font file.");
        }

        var version = font.UInt32(0, "the font header");
        if (version == 0x74746366)
        {
            throw font.Error("font collections (.ttc) are not supported; use a single .ttf file.");
        }

        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            throw font.Error($"not a TrueType or OpenType file (version tag 0x{version:X8}).");
        }

        var tables = ReadTableDirectory(font);
        var (head, _) = RequireTable(font, tables, "head");
        var (hhea, _) = RequireTable(font, tables, "hhea");
        var (maxp, _) = RequireTable(font, tables, "maxp");
        var (cmap, cmapLength) = RequireTable(font, tables, "cmap");
        var (hmtx, hmtxLength) = RequireTable(font, tables, "hmtx");

        if (font.UInt32(head + 12, "the 'head' table") != 0x5F0F3CF5)
        {
            throw font.Error("the 'head' table has a wrong magic number.");
        }

        var unitsPerEm = font.UInt16(head + 18, "the 'head' table");
        if (unitsPerEm is < 16 or > 16384)
        {
            throw font.Error($"unitsPerEm {unitsPerEm} is outside 16 to 16384.");
        }

        var ascender = font.Int16(hhea + 4, "the 'hhea' table");
        var descender = font.Int16(hhea + 6, "the 'hhea' table");
        var lineGap = font.Int16(hhea + 8, "the 'hhea' table");
        var metricCount = font.UInt16(hhea + 34, "the 'hhea' table");
        var glyphCount = font.UInt16(maxp + 4, "the 'maxp' table");
        if (metricCount == 0 || metricCount > glyphCount)
        {
            throw font.Error($"'hhea' numberOfHMetrics {metricCount} does not fit the {glyphCount} glyphs of 'maxp'.");
        }

        if (hmtxLength < metricCount * 4)
        {
            throw font.Error($"the 'hmtx' table holds {hmtxLength} bytes, too few for {metricCount} metrics.");
        }

        var advances = new ushort[metricCount];
        for (var i = 0; i < advances.Length; i++)
        {
            advances[i] = font.UInt16(hmtx + (i * 4), "the 'hmtx' table");
        }

        var characterMap = CharacterMap.Read(font, cmap, cmapLength);
        var kerning = tables.TryGetValue("kern", out var kern) ? ReadKerning(font, kern.Offset, kern.Length) : [];
        return new FontMetrics(font.FontName, unitsPerEm, ascender, descender, lineGap, glyphCount, characterMap, advances, kerning);
    }

    /// <summary>The glyph index of <paramref name="codepoint"/>, or 0 (.notdef) when the font has no glyph for it.</summary>
    public int GlyphIndex(int codepoint)
    {
        var glyph = _cmap.GlyphIndex(codepoint);
        return glyph < GlyphCount ? glyph : 0;
    }

    /// <summary>Whether the font maps <paramref name="codepoint"/> to a real glyph.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance width of a glyph in font units.</summary>
    public int GlyphAdvance(int glyphIndex)
    {
        // Glyphs past the last long metric share its advance.
        if (glyphIndex < 0 || glyphIndex >= GlyphCount)
        {
            glyphIndex = 0;
        }

        return _advances[Math.Min(glyphIndex, _advances.Length - 1)];
    }

    /// <summary>The kerning between two glyphs in font units (negative pulls them together).</summary>
    public int GlyphKerning(int leftGlyph, int rightGlyph) =>
        _kerning.Count == 0 ? 0 : _kerning.GetValueOrDefault(KerningKey(leftGlyph, rightGlyph));

    /// <summary>The advance of <paramref name="codepoint"/> at <paramref name="fontSize"/>; missing glyphs measure as .notdef.</summary>
    public float AdvanceWidth(int codepoint, float fontSize) => GlyphAdvance(GlyphIndex(codepoint)) * fontSize / UnitsPerEm;

    /// <summary>The kerning adjustment between two code points at <paramref name="fontSize"/>, added to the left one's advance.</summary>
    public float Kerning(int left, int right, float fontSize) =>
        _kerning.Count == 0 ? 0 : GlyphKerning(GlyphIndex(left), GlyphIndex(right)) * fontSize / UnitsPerEm;

    /// <summary>The distance from the baseline up to the ascender line at <paramref name="fontSize"/>.</summary>
    public float Ascent(float fontSize) => Ascender * fontSize / UnitsPerEm;

    /// <summary>The distance from the baseline down to the descender line at <paramref name="fontSize"/>, positive.</summary>
    public float Descent(float fontSize) => -Descender * fontSize / UnitsPerEm;

    /// <summary>The distance from one baseline to the next at <paramref name="fontSize"/>: ascent, descent and line gap.</summary>
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * fontSize / UnitsPerEm;

    /// <inheritdoc />
    public override string ToString() => $"Font metrics of '{FontName}'";

    private static uint KerningKey(int left, int right) => ((uint)(left & 0xFFFF) << 16) | (uint)(right & 0xFFFF);

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(FontReader font)
    {
        var count = font.UInt16(4, "the font header");
        font.Require(12, count * 16L, "the table directory");
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            var tag = font.UInt32(record, "the table directory");
            var offset = font.UInt32(record + 8, "the table directory");
            var length = font.UInt32(record + 12, "the table directory");
            var name = string.Create(4, tag, static (span, t) =>
            {
                for (var k = 0; k < 4; k++)
                {
                    span[k] = (char)((t >> (24 - (8 * k))) & 0xFF);
                }
            });
            tables[name] = ((int)Math.Min(offset, int.MaxValue), (int)Math.Min(length, int.MaxValue));
        }

        return tables;
    }

    private static (int Offset, int Length) RequireTable(FontReader font, Dictionary<string, (int Offset, int Length)> tables, string tag)
    {
        if (!tables.TryGetValue(tag, out var table))
        {
            throw font.Error($"the '{tag}' table is missing.");
        }

        font.Require(table.Offset, table.Length, $"the '{tag}' table");
        return table;
    }

    private static Dictionary<uint, short> ReadKerning(FontReader font, int at, int length)
    {
        font.Require(at, length, "the 'kern' table");
        var kerning = new Dictionary<uint, short>();
        if (length < 4 || font.UInt16(at, "the 'kern' table") != 0)
        {
            // Apple's version 1 layout (32-bit version field) carries other formats; those fonts kern through GPOS.
            return kerning;
        }

        var subtables = font.UInt16(at + 2, "the 'kern' table");
        var sub = at + 4;
        for (var i = 0; i < subtables; i++)
        {
            var subLength = font.UInt16(sub + 2, "a 'kern' subtable");
            var coverage = font.UInt16(sub + 4, "a 'kern' subtable");
            var format = coverage >> 8;
            var horizontal = (coverage & 0x1) != 0;
            var minimum = (coverage & 0x2) != 0;
            var crossStream = (coverage & 0x4) != 0;
            var pairCount = 0;
            if (format == 0)
            {
                pairCount = font.UInt16(sub + 6, "a 'kern' subtable");
                font.Require(sub + 14, pairCount * 6L, "the 'kern' pairs");
                if (horizontal && !minimum && !crossStream)
                {
                    var overrides = (coverage & 0x8) != 0;
                    for (var p = 0; p < pairCount; p++)
                    {
                        var pair = sub + 14 + (p * 6);
                        var key = KerningKey(font.UInt16(pair, "a 'kern' pair"), font.UInt16(pair + 2, "a 'kern' pair"));
                        var value = font.Int16(pair + 4, "a 'kern' pair");
                        kerning[key] = overrides ? value : (short)Math.Clamp(kerning.GetValueOrDefault(key) + value, short.MinValue, short.MaxValue);
                    }
                }
            }

            // The 16-bit length overflows for big format 0 subtables, so their size comes from the pair count.
            sub += format == 0 ? 14 + (pairCount * 6) : Math.Max(subLength, (ushort)6);
        }

        return kerning;
    }
}
