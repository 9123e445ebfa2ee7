using System.Buffers.Binary;

namespace Porthole.Engine.Raylib;

/// <summary>
/// The vertical metrics of a TrueType font that Raylib's rasteriser (stb_truetype) scales by: units per em from
/// 'head', ascender and descender from 'hhea'.
/// </summary>
/// <param name="UnitsPerEm">Font units in one em.</param>
/// <param name="Ascender">Top of the line above the baseline, in font units.</param>
/// <param name="Descender">Bottom of the line, in font units (negative below the baseline).</param>
internal readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Reads the metrics from a TTF or OTF file (the first font of a collection), or null when it is not one.</summary>
    public static TrueTypeMetrics? Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
        {
            return null;
        }

        var fontStart = 0;
        if (file[..4].SequenceEqual("ttcf"u8))
        {
            fontStart = (int)BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
        }

        if (fontStart < 0 || fontStart + 12 > file.Length)
        {
            return null;
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(file[(fontStart + 4)..]);
        int? unitsPerEm = null;
        int? ascender = null;
        int? descender = null;
        for (var i = 0; i < tableCount; i++)
        {
            var record = fontStart + 12 + (i * 16);
            if (record + 16 > file.Length)
            {
                return null;
            }

            var tag = file.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            if (tag.SequenceEqual("head"u8) && offset >= 0 && offset + 20 <= file.Length)
            {
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(file[(offset + 18)..]);
            }
            else if (tag.SequenceEqual("hhea"u8) && offset >= 0 && offset + 8 <= file.Length)
            {
                ascender = BinaryPrimitives.ReadInt16BigEndian(file[(offset + 4)..]);
                descender = BinaryPrimitives.ReadInt16BigEndian(file[(offset + 6)..]);
            }
        }

        return unitsPerEm > 0 && ascender - descender > 0
            ? new TrueTypeMetrics(unitsPerEm.Value, ascender!.Value, descender!.Value)
            : null;
    }
}
