/*
 * Checks FontMetrics against numbers read independently from the shipped font, then against fonts
 * that are each damaged in one way. The good-font tests share the metrics cached for
 * TestFont.Asset, while the bad-font cases take a private copy of its bytes, or build a small
 * array, and pass it to FontMetrics.Read. The helpers at the end find a table through the font's
 * directory with their own code, so the damage doesn't depend on the reader under test. They write
 * into the array they are given, so they must only get a copy.
 */
using System.Buffers.Binary;
using System.Text;
using Porthole.Engine;

namespace Porthole.UI.Text.Tests;

public sealed class FontMetricsTests
{
    // Expected values were read from DejaVuSans.ttf once with a separate throwaway script (Python struct reads of
    // the table directory, 'head', 'hhea', the 'cmap' format 4 / format 12 subtables, 'hmtx' and 'kern') and
    // pasted here. unitsPerEm is 2048, so at font size 2048 an advance in canvas units equals its hmtx value.
    public static TheoryData<string, int, int, int> Glyphs => new()
    {
        // name, code point, glyph index, hmtx advance
        { "A", 'A', 36, 1401 },
        { "W", 'W', 58, 2025 },
        { "i", 'i', 76, 569 },
        { "space", ' ', 3, 651 },
        { "e acute", 'é', 171, 1260 },
        { "ellipsis", '…', 2825, 2048 },
        { "euro sign", '€', 2948, 1303 },
        { "grinning face (only in the format 12 subtable)", 0x1F600, 5857, 2135 },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Cmap_maps_the_code_point_and_the_advance_at_the_em_size_is_the_hmtx_value(string name, int codepoint, int glyph, int advance)
    {
        var metrics = TestFont.Metrics;
        Assert.True(metrics.HasGlyph(codepoint), name);
        Assert.Equal(glyph, metrics.GlyphIndex(codepoint));
        Assert.Equal(advance, metrics.AdvanceWidth(codepoint, 2048));
        // At size 20.48 one font unit is 20.48 / 2048 = 1/100 of a canvas unit, so the 1401 units
        // of 'A' must measure 14.01.
        Assert.Equal(advance / 100f, metrics.AdvanceWidth(codepoint, 20.48f), 4);
    }

    [Theory]
    [InlineData(0x4E00)] // CJK ideograph: DejaVu Sans has none
    [InlineData(0xE000)] // private use
    [InlineData(0x10FFFF)]
    public void A_missing_glyph_measures_as_notdef(int codepoint)
    {
        var metrics = TestFont.Metrics;
        Assert.False(metrics.HasGlyph(codepoint));
        Assert.Equal(0, metrics.GlyphIndex(codepoint));
        Assert.Equal(1229, metrics.AdvanceWidth(codepoint, 2048)); // hmtx[0], the .notdef advance
    }

    [Fact]
    public void Vertical_metrics_come_from_head_and_hhea()
    {
        // hhea: ascender 1901, descender -483, lineGap 0.
        var metrics = TestFont.Metrics;
        Assert.Equal((2048, 1901, -483, 0), (metrics.UnitsPerEm, metrics.Ascender, metrics.Descender, metrics.LineGap));
        // Descent comes back as a positive distance although hhea stores -483. The line height is
        // ascent plus descent plus gap: 19.01 + 4.83 + 0 = 23.84.
        Assert.Equal(19.01f, metrics.Ascent(20.48f), 4);
        Assert.Equal(4.83f, metrics.Descent(20.48f), 4);
        Assert.Equal(23.84f, metrics.LineHeight(20.48f), 4);
    }

    [Theory]
    [InlineData('A', 'V', -131)]
    [InlineData('V', 'A', -131)]
    [InlineData('T', 'o', -348)]
    [InlineData('A', 'B', 0)]
    [InlineData('x', 'x', 0)]
    public void Kerning_comes_from_the_kern_table(char left, char right, int units)
    {
        Assert.Equal(units, TestFont.Metrics.Kerning(left, right, 2048));
        Assert.Equal(units / 100f, TestFont.Metrics.Kerning(left, right, 20.48f), 4);
    }

    [Fact]
    public void Metrics_are_read_once_per_font_asset()
    {
        // The bytes are equal but the asset is another object, so the last check shows that
        // metrics are not shared between assets by content.
        var other = new FontAsset("another copy", TestFont.CopyOfBytes());
        Assert.Same(FontMetrics.For(TestFont.Asset), FontMetrics.For(TestFont.Asset));
        Assert.NotSame(FontMetrics.For(TestFont.Asset), FontMetrics.For(other));
    }

    /// <summary>
    /// Each case builds its bytes only when the test runs, and its last value is a piece of text
    /// the error message must contain.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BadFonts => new()
    {
        { "too short", () => new byte[8], "too short" },
        { "not a font", () => Encoding.ASCII.GetBytes(new string('A', 64)), "not a TrueType" },
        { "a font collection", () => [.. "ttcf"u8, .. new byte[60]], "collections" },
        { "truncated after 4 KiB", () => TestFont.CopyOfBytes()[..4096], "runs past the end" },
        { "cmap table renamed", () => RenameTable(TestFont.CopyOfBytes(), "cmap", "xmap"), "'cmap' table is missing" },
        { "head magic broken", () => Poke(TestFont.CopyOfBytes(), "head", 12, 0), "magic" },
        { "hmtx cut short", () => SetLength(TestFont.CopyOfBytes(), "hmtx", 16), "'hmtx'" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void Bad_data_throws_an_error_naming_the_font(string name, Func<byte[]> data, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontMetrics.Read("Broken Sans", data()));
        Assert.Contains("Broken Sans", error.Message, StringComparison.Ordinal);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{name}: {error.Message}");
    }

    [Fact]
    public void Bad_data_behind_a_font_asset_throws_from_For()
    {
        // Making the asset stands outside Assert.Throws, so it must succeed with truncated data;
        // the error is expected from the first For call.
        var asset = new FontAsset("Broken Sans", TestFont.CopyOfBytes()[..4096]);
        var error = Assert.Throws<InvalidDataException>(() => FontMetrics.For(asset));
        Assert.Contains("Broken Sans", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns where the 16-byte directory record of a table starts. Records follow the 12-byte
    /// header, whose big-endian table count is at offset 4, so the third record is at 12 + 2 × 16 =
    /// 44. A tag that isn't there throws, so a misspelt test case can't pass unnoticed.
    /// </summary>
    private static int DirectoryEntry(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + (i * 16), 4) == tag)
            {
                return 12 + (i * 16);
            }
        }

        throw new InvalidOperationException(tag);
    }

    private static byte[] RenameTable(byte[] font, string tag, string newTag)
    {
        // The new tag must also be four ASCII characters, because a longer one would run into the
        // checksum that follows.
        Encoding.ASCII.GetBytes(newTag).CopyTo(font, DirectoryEntry(font, tag));
        return font;
    }

    private static byte[] Poke(byte[] font, string tag, int offset, byte value)
    {
        // Bytes 8 to 11 of a record hold the table's offset from the start of the font, to which
        // the offset within the table is added.
        var table = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(DirectoryEntry(font, tag) + 8));
        font[table + offset] = value;
        return font;
    }

    private static byte[] SetLength(byte[] font, string tag, uint length)
    {
        // Bytes 12 to 15 hold the table's length. Only this claim changes and the data stays, so a
        // length of 16 leaves hmtx room for four 4-byte entries.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(DirectoryEntry(font, tag) + 12), length);
        return font;
    }
}
