using System.Buffers.Binary;
using System.Security.Cryptography;
using Raylib_cs;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Distance field atlases kept on disk, one file per font, glyph set and field size, so a launch loads in a few
/// milliseconds what would take most of a second of every core to build. A file is used only when its key (a hash of
/// the font's bytes, the code points and the field's sizes) is the one asked for and its checksum holds; any other is
/// built again and written over. Written to a temporary file and moved into place, so a reader never sees half a file.
/// </summary>
internal sealed class SdfAtlasCache(string folder)
{
    private const uint Magic = 0x31465344; // "DSF1", little-endian
    private const int HashBytes = 32;
    private const int GlyphBytes = 4 + (8 * 4);
    private const int FontIdBytes = 8;

    /// <summary>The folder the atlases are kept in.</summary>
    public string Folder { get; } = folder;

    /// <summary>The cache folder of the user's session: <c>$XDG_CACHE_HOME/porthole/glyph-atlases</c>, else under <c>~/.cache</c>; null with neither.</summary>
    public static string? DefaultFolder()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                return null;
            }

            cache = Path.Combine(home, ".cache");
        }

        return Path.Combine(cache, "porthole", "glyph-atlases");
    }

    /// <summary>The key of <paramref name="font"/>'s atlas of <paramref name="codepoints"/> at the current field sizes.</summary>
    public static byte[] KeyOf(FontAsset font, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(codepoints);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> number = stackalloc byte[4];
        foreach (var value in (ReadOnlySpan<int>)[SdfFont.FieldSize, SdfFont.Spread, SdfFont.Oversampling, codepoints.Length, font.TtfData.Length])
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, value);
            hash.AppendData(number);
        }

        foreach (var codepoint in codepoints)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, codepoint);
            hash.AppendData(number);
        }

        hash.AppendData(font.TtfData);

        // The first bytes name the font alone, so the atlases of one font are known by their file names.
        var key = hash.GetHashAndReset();
        SHA256.HashData(font.TtfData).AsSpan(0, FontIdBytes).CopyTo(key);
        return key;
    }

    /// <summary>The kept atlas of <paramref name="key"/>, or null when there is none or it does not hold up.</summary>
    public SdfFontData? TryLoad(byte[] key, string fontName)
    {
        ArgumentNullException.ThrowIfNull(key);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(PathOf(key));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        const int head = 4 + HashBytes + 12;
        if (bytes.Length < head + HashBytes
            || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic
            || !bytes.AsSpan(4, HashBytes).SequenceEqual(key)
            || !SHA256.HashData(bytes.AsSpan(0, bytes.Length - HashBytes)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes)))
        {
            return null;
        }

        var at = 4 + HashBytes;
        var width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        var height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 8));
        at += 12;
        if (width <= 0 || height <= 0 || count < 0 || (long)count * GlyphBytes + ((long)width * height) != bytes.Length - at - HashBytes)
        {
            return null;
        }

        var glyphs = new Dictionary<int, SdfGlyph>(count);
        for (var i = 0; i < count; i++, at += GlyphBytes)
        {
            var values = new float[8];
            for (var v = 0; v < values.Length; v++)
            {
                values[v] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at + 4 + (v * 4)));
            }

            glyphs[BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at))] =
                new SdfGlyph(new Rectangle(values[0], values[1], values[2], values[3]), values[4], values[5], values[6], values[7]);
        }

        var pixels = bytes.AsSpan(at, width * height).ToArray();
        return new SdfFontData(fontName, glyphs, pixels, width, height, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds) { FromCache = true };
    }

    /// <summary>Keeps <paramref name="data"/> as the atlas of <paramref name="key"/>; a failure to write only costs the next launch a build.</summary>
    public string? Store(byte[] key, SdfFontData data)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(data);
        var length = 4 + HashBytes + 12 + (data.Glyphs.Count * GlyphBytes) + data.AtlasPixels.Length + HashBytes;
        var bytes = new byte[length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        key.CopyTo(bytes, 4);
        var at = 4 + HashBytes;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), data.AtlasWidth);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), data.AtlasHeight);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 8), data.Glyphs.Count);
        at += 12;
        foreach (var (codepoint, glyph) in data.Glyphs)
        {
            var span = bytes.AsSpan(at);
            BinaryPrimitives.WriteInt32LittleEndian(span, codepoint);
            ReadOnlySpan<float> values = [glyph.Source.X, glyph.Source.Y, glyph.Source.Width, glyph.Source.Height, glyph.Left, glyph.Top, glyph.Width, glyph.Height];
            for (var i = 0; i < values.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[(4 + (i * 4))..], values[i]);
            }

            at += GlyphBytes;
        }

        data.AtlasPixels.CopyTo(bytes, at);
        at += data.AtlasPixels.Length;
        SHA256.HashData(bytes.AsSpan(0, at), bytes.AsSpan(at));
        var path = PathOf(key);
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);

            // A font's atlas grows with the glyphs its text uses: only the newest, largest one is worth keeping.
            var fontPrefix = Convert.ToHexStringLower(key.AsSpan(0, FontIdBytes)) + "-";
            foreach (var older in Directory.EnumerateFiles(Folder, fontPrefix + "*.atlas"))
            {
                if (!string.Equals(older, path, StringComparison.Ordinal))
                {
                    File.Delete(older);
                }
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }

            return $"The glyph atlas could not be kept in {Folder}: {ex.Message}; the next launch builds it again.";
        }
    }

    private string PathOf(byte[] key) =>
        Path.Combine(Folder, $"{Convert.ToHexStringLower(key.AsSpan(0, FontIdBytes))}-{Convert.ToHexStringLower(key.AsSpan(FontIdBytes, 8))}.atlas");
}
