/*
 * Turns Unicode code points into glyph indices for FontMetrics, which builds one map per font
 * while reading its tables. Read ranks the encoding records, picks the best subtable and hands it
 * to ReadFormat12 or ReadFormat4, which copy it into parallel arrays. GlyphIndex then
 * binary-searches those arrays through LookUp12 or LookUp4, according to Format. Nothing changes
 * after construction, so lookups don't touch the font bytes again. Glyph 0 stands for "not mapped"
 * throughout.
 */
namespace Porthole.Engine;

/// <summary>
/// The Unicode-to-glyph mapping of one 'cmap' subtable: format 12 (segmented coverage, all planes) or format 4
/// (segment mapping to delta values, the Basic Multilingual Plane).
/// </summary>
internal sealed class CharacterMap
{
    // Format 12 groups.
    private readonly uint[] _groupStarts = [];
    /// <summary>
    /// Inclusive, so a group of one character has equal start and end.
    /// </summary>
    private readonly uint[] _groupEnds = [];
    /// <summary>
    /// The glyph of each group's first code point; later ones count up from it.
    /// </summary>
    private readonly uint[] _groupGlyphs = [];

    // Format 4 segments.
    private readonly ushort[] _segmentEnds = [];
    /// <summary>
    /// Shares its index with the other segment arrays; only _glyphIds has a length of its own.
    /// </summary>
    private readonly ushort[] _segmentStarts = [];
    private readonly short[] _segmentDeltas = [];
    /// <summary>
    /// Zero selects the delta alone; anything else leads into _glyphIds.
    /// </summary>
    private readonly ushort[] _segmentRangeOffsets = [];
    private readonly ushort[] _glyphIds = [];

    /// <summary>
    /// The other constructors chain here and fill just their own format's arrays, leaving the rest
    /// empty.
    /// </summary>
    private CharacterMap(int format) => Format = format;

    private CharacterMap(uint[] starts, uint[] ends, uint[] glyphs)
        : this(12)
    {
        _groupStarts = starts;
        _groupEnds = ends;
        _groupGlyphs = glyphs;
    }

    private CharacterMap(ushort[] ends, ushort[] starts, short[] deltas, ushort[] rangeOffsets, ushort[] glyphIds)
        : this(4)
    {
        _segmentEnds = ends;
        _segmentStarts = starts;
        _segmentDeltas = deltas;
        _segmentRangeOffsets = rangeOffsets;
        _glyphIds = glyphIds;
    }

    /// <summary>The subtable format, 4 or 12.</summary>
    public int Format { get; }

    /// <summary>Reads the best Unicode subtable of the 'cmap' table at <paramref name="tableOffset"/>.</summary>
    public static CharacterMap Read(FontReader font, int tableOffset, int tableLength)
    {
        var count = font.UInt16(tableOffset + 2, "the 'cmap' header");
        font.Require(tableOffset + 4, count * 8L, "the 'cmap' encoding records");
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = tableOffset + 4 + (i * 8);
            var platform = font.UInt16(record, "a 'cmap' encoding record");
            var encoding = font.UInt16(record + 2, "a 'cmap' encoding record");
            var offset = font.UInt32(record + 4, "a 'cmap' encoding record");
            // The offset counts from the start of the table, and the 2 leaves room for the format
            // field read next.
            if (offset > (uint)tableLength - 2)
            {
                throw font.Error($"a 'cmap' subtable offset ({offset}) lies outside the table ({tableLength} bytes).");
            }

            var format = font.UInt16(tableOffset + (int)offset, "a 'cmap' subtable");
            var rank = Rank(platform, encoding, format);
            // Strictly greater, so the first of two equally ranked records wins, and a rank of 0
            // is never chosen.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = tableOffset + (int)offset;
            }
        }

        if (best < 0)
        {
            throw font.Error("the 'cmap' table has no Unicode subtable in format 4 or 12.");
        }

        // Rank scores only formats 4 and 12, so whatever isn't 12 here is 4.
        return font.UInt16(best, "a 'cmap' subtable") == 12 ? ReadFormat12(font, best) : ReadFormat4(font, best);
    }

    /// <summary>The glyph index of <paramref name="codepoint"/>, or 0 (.notdef) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        // Cast to uint, a negative value would become a huge code point that a format 12 group
        // could cover.
        if (codepoint < 0)
        {
            return 0;
        }

        return Format == 12 ? LookUp12((uint)codepoint) : codepoint <= 0xFFFF ? LookUp4(codepoint) : 0;
    }

    // Full-repertoire tables beat BMP-only ones; Windows Unicode and the Unicode platform are both accepted.
    private static int Rank(int platform, int encoding, int format) => (platform, encoding, format) switch
    {
        (3, 10, 12) => 6,
        (0, 4 or 6, 12) => 5,
        (0, _, 12) => 4,
        (3, 1, 4) => 3,
        (0, 3, 4) => 2,
        (0, <= 2, 4) => 1,
        _ => 0,
    };

    private static CharacterMap ReadFormat12(FontReader font, int at)
    {
        var groups = font.UInt32(at + 12, "the 'cmap' format 12 header");
        // Checked before the arrays are allocated, so a corrupt count can't demand gigabytes.
        // Groups take 12 bytes each after a 16-byte header: with 100 bytes left after it, 8 groups
        // fit.
        if (groups > (font.Length - at - 16) / 12)
        {
            throw font.Error($"the 'cmap' format 12 subtable claims {groups} groups, more than the file holds; the file may be truncated.");
        }

        var starts = new uint[groups];
        var ends = new uint[groups];
        var glyphs = new uint[groups];
        for (var i = 0; i < groups; i++)
        {
            var g = at + 16 + (i * 12);
            starts[i] = font.UInt32(g, "a 'cmap' format 12 group");
            ends[i] = font.UInt32(g + 4, "a 'cmap' format 12 group");
            glyphs[i] = font.UInt32(g + 8, "a 'cmap' format 12 group");
            // LookUp12's binary search needs sorted, disjoint groups. A start equal to the
            // previous end is rejected; one above it is accepted.
            if (ends[i] < starts[i] || (i > 0 && starts[i] <= ends[i - 1]))
            {
                throw font.Error($"the 'cmap' format 12 groups are not in ascending order (group {i}).");
            }
        }

        return new CharacterMap(starts, ends, glyphs);
    }

    private static CharacterMap ReadFormat4(FontReader font, int at)
    {
        var length = font.UInt16(at + 2, "the 'cmap' format 4 header");
        // The file stores twice the segment count.
        var segCount = font.UInt16(at + 6, "the 'cmap' format 4 header") / 2;
        var endsAt = at + 14;
        // The extra 2 bytes skip a padding field between the end and start arrays.
        var startsAt = endsAt + (segCount * 2) + 2;
        var deltasAt = startsAt + (segCount * 2);
        var rangesAt = deltasAt + (segCount * 2);
        var glyphsAt = rangesAt + (segCount * 2);
        font.Require(at, glyphsAt - at, "the 'cmap' format 4 segments");

        var ends = new ushort[segCount];
        var starts = new ushort[segCount];
        var deltas = new short[segCount];
        var ranges = new ushort[segCount];
        for (var i = 0; i < segCount; i++)
        {
            ends[i] = font.UInt16(endsAt + (i * 2), "a 'cmap' format 4 segment");
            starts[i] = font.UInt16(startsAt + (i * 2), "a 'cmap' format 4 segment");
            deltas[i] = font.Int16(deltasAt + (i * 2), "a 'cmap' format 4 segment");
            ranges[i] = font.UInt16(rangesAt + (i * 2), "a 'cmap' format 4 segment");
        }

        // The glyph id array runs to the end of the subtable; its length field is 16 bits and some fonts get it
        // wrong, so it is clamped to the file.
        var glyphBytes = Math.Max(0, Math.Min(at + length, font.Length) - glyphsAt);
        // With the subtable at 1000, a length of 100 and glyphsAt 1080, 20 bytes remain, giving 10
        // ids. An odd last byte is dropped.
        var glyphIds = new ushort[glyphBytes / 2];
        for (var i = 0; i < glyphIds.Length; i++)
        {
            glyphIds[i] = font.UInt16(glyphsAt + (i * 2), "the 'cmap' format 4 glyph ids");
        }

        return new CharacterMap(ends, starts, deltas, ranges, glyphIds);
    }

    private int LookUp12(uint codepoint)
    {
        int lo = 0, hi = _groupStarts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codepoint > _groupEnds[mid])
            {
                lo = mid + 1;
            }
            else if (codepoint < _groupStarts[mid])
            {
                hi = mid - 1;
            }
            else
            {
                // For a group starting at 65 with glyph 36, code point 67 gives 36 + 2 = 38.
                var glyph = _groupGlyphs[mid] + (codepoint - _groupStarts[mid]);
                // A plain cast could go negative, and FontMetrics.GlyphIndex, testing only the
                // upper bound, would pass that on as a real glyph.
                return glyph > int.MaxValue ? 0 : (int)glyph;
            }
        }

        return 0;
    }

    /// <summary>
    /// Relies on ascending segment ends.
    /// </summary>
    private int LookUp4(int codepoint)
    {
        // The first segment whose end is at or above the code point.
        int lo = 0, hi = _segmentEnds.Length - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_segmentEnds[mid] >= codepoint)
            {
                found = mid;
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }

        // Either the code point lies past the last segment or it falls in the gap before the found
        // one.
        if (found < 0 || codepoint < _segmentStarts[found])
        {
            return 0;
        }

        var rangeOffset = _segmentRangeOffsets[found];
        if (rangeOffset == 0)
        {
            // The sum is taken modulo 65536, so a delta can wrap round to a low glyph: 61472 +
            // 4067 = 65539 becomes 3.
            return (codepoint + _segmentDeltas[found]) & 0xFFFF;
        }

        // idRangeOffset counts bytes from its own slot; turn that into an index into the glyph id array.
        var index = (rangeOffset / 2) + (codepoint - _segmentStarts[found]) - (_segmentEnds.Length - found);
        // With 4 segments, segment 2 and a range offset of 4, the first code point gets 2 + 0 - 2
        // = index 0. A stored id of 0 means no glyph and must return before the delta is added,
        // which would turn it into some other glyph.
        if (index < 0 || index >= _glyphIds.Length || _glyphIds[index] == 0)
        {
            return 0;
        }

        return (_glyphIds[index] + _segmentDeltas[found]) & 0xFFFF;
    }
}
