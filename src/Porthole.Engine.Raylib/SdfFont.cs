using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Porthole.Engine.Raylib;

/// <summary>
/// A font's glyphs as one signed distance field atlas, sharp at any size. Raylib rasterises each glyph at
/// <see cref="Oversampling"/> times the field's resolution; the field is computed from that with a margin of
/// <see cref="Spread"/> field pixels, wide enough for bold faces and outlines.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>Line height (ascender to descender) of the field's glyphs, in field pixels.</summary>
    public const int FieldSize = 64;

    /// <summary>Field pixels from the glyph's edge to where the field reads 0 (outside) or 1 (inside).</summary>
    public const int Spread = 8;

    /// <summary>How many times the field's resolution each glyph is rasterised at before its field is computed.</summary>
    public const int Oversampling = 4;
    private const int AtlasGap = 1;

    private readonly Dictionary<int, SdfGlyph> _glyphs;
    private readonly SdfGlyph _fallback;
    private readonly bool _hasFallback;
    private RlTexture _atlas;
    private bool _disposed;

    private SdfFont(Dictionary<int, SdfGlyph> glyphs, RlTexture atlas)
    {
        _glyphs = glyphs;
        _atlas = atlas;
        _hasFallback = glyphs.TryGetValue('?', out _fallback) && _fallback.Width > 0;
    }

    /// <summary>The atlas texture; one byte a pixel, read from its red channel.</summary>
    public RlTexture Atlas => _atlas;

    /// <summary>
    /// Rasterises the glyphs and builds the distance field atlas in memory, or returns null with a warning
    /// handed to <paramref name="warn"/> when the font cannot be read. Touches no GPU state, so it may run on any thread.
    /// </summary>
    public static SdfFontData? Prepare(FontAsset font, int[] codepoints, Action<string> warn)
    {
        var started = Stopwatch.GetTimestamp();
        FontMetrics metrics;
        try
        {
            metrics = FontMetrics.For(font);
        }
        catch (InvalidDataException ex)
        {
            warn($"{ex.Message} Its text is not drawn.");
            return null;
        }

        var rasterSize = FieldSize * Oversampling;
        var scale = (float)rasterSize / (metrics.Ascender - metrics.Descender);
        var baseline = (int)(metrics.Ascender * scale);
        var em = metrics.UnitsPerEm * scale;
        var margin = Spread * Oversampling;

        var count = codepoints.Length;
        var coverage = new byte[count][];
        var sizes = new (int Width, int Height, int OffsetX, int OffsetY, bool Missing)[count];
        GlyphInfo* infos;
        fixed (byte* data = font.TtfData)
        fixed (int* cps = codepoints)
        {
            infos = LoadFontData(data, font.TtfData.Length, rasterSize, cps, count, FontType.Default);
        }

        if (infos is null)
        {
            warn($"Raylib could not read the glyphs of {font}; its text is not drawn.");
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var image = infos[i].Image;
                var missing = image.Data is null && infos[i].AdvanceX == 0;
                sizes[i] = (image.Width, image.Height, infos[i].OffsetX, infos[i].OffsetY, missing);
                coverage[i] = image.Data is null || image.Width <= 0 || image.Height <= 0
                    ? []
                    : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
            }
        }
        finally
        {
            UnloadFontData(infos, count);
        }

        var fields = new (byte[]? Pixels, int Width, int Height)[count];
        Parallel.For(0, count, () => new DistanceField(), (i, _, builder) =>
        {
            var (w, h, _, _, _) = sizes[i];
            var pixels = coverage[i].Length == 0 ? null : builder.Build(coverage[i], w, h, Oversampling, Spread, out w, out h);
            fields[i] = (pixels, w, h);
            return builder;
        }, _ => { });

        var (atlasPixels, atlasWidth, atlasHeight, places) = Pack(fields);
        var glyphs = new Dictionary<int, SdfGlyph>(count);
        for (var i = 0; i < count; i++)
        {
            if (sizes[i].Missing)
            {
                continue;
            }

            var (pixels, w, h) = fields[i];
            glyphs[codepoints[i]] = pixels is null
                ? default
                : new SdfGlyph(
                    new Rectangle(places[i].X, places[i].Y, w, h),
                    (sizes[i].OffsetX - margin) / em,
                    (sizes[i].OffsetY - baseline - margin) / em,
                    w * Oversampling / em,
                    h * Oversampling / em);
        }

        return new SdfFontData(font.ToString(), glyphs, atlasPixels, atlasWidth, atlasHeight, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>Uploads a prepared atlas; null, with a warning logged, when the upload fails. Main thread only.</summary>
    public static SdfFont? Upload(SdfFontData data, EngineLog log)
    {
        var atlas = PixelTexture.Upload(data.AtlasPixels, data.AtlasWidth, data.AtlasHeight, PixelFormat.UncompressedGrayscale);
        if (atlas.Id == 0)
        {
            log.Warning($"Could not upload the {data.AtlasWidth}x{data.AtlasHeight} glyph atlas of {data.FontName}; its text is not drawn.");
            return null;
        }

        log.Info(string.Create(CultureInfo.InvariantCulture, $"{data.FontName}: {data.Glyphs.Count} glyphs in a {data.AtlasWidth}x{data.AtlasHeight} distance field atlas ({data.PrepareMilliseconds:0} ms{(data.FromCache ? ", kept from an earlier launch" : string.Empty)})."));
        return new SdfFont(data.Glyphs, atlas);
    }

    /// <summary>Whether the atlas was built with <paramref name="codepoint"/> (drawn or not: a space is in it too).</summary>
    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>
    /// The glyph to draw for <paramref name="codepoint"/>: its own, or '?' when the font lacks it. False for
    /// glyphs without ink (spaces) and control characters, which draw nothing.
    /// </summary>
    public bool TryGetGlyph(int codepoint, out SdfGlyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph))
        {
            return glyph.Width > 0;
        }

        glyph = _fallback;
        return _hasFallback && Rune.TryCreate(codepoint, out var rune) && !Rune.IsControl(rune);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        UnloadTexture(_atlas);
        _atlas = default;
    }

    /// <summary>Shelf-packs the fields, tallest first, into one atlas about as wide as it is tall.</summary>
    private static (byte[] Pixels, int Width, int Height, (int X, int Y)[] Places) Pack((byte[]? Pixels, int Width, int Height)[] fields)
    {
        long area = 0;
        var widest = 1;
        foreach (var (pixels, w, h) in fields)
        {
            if (pixels is not null)
            {
                area += (long)(w + AtlasGap) * (h + AtlasGap);
                widest = Math.Max(widest, w + AtlasGap);
            }
        }

        var width = 256;
        while (width < 8192 && ((long)width * width < area * 1.15 || width < widest))
        {
            width *= 2;
        }

        var order = Enumerable.Range(0, fields.Length)
            .Where(i => fields[i].Pixels is not null)
            .OrderByDescending(i => fields[i].Height)
            .ToArray();
        var places = new (int X, int Y)[fields.Length];
        int x = AtlasGap, y = AtlasGap, shelf = 0;
        foreach (var i in order)
        {
            var (_, w, h) = fields[i];
            if (x + w + AtlasGap > width)
            {
                x = AtlasGap;
                y += shelf + AtlasGap;
                shelf = 0;
            }

            places[i] = (x, y);
            x += w + AtlasGap;
            shelf = Math.Max(shelf, h);
        }

        var height = 4;
        while (height < y + shelf + AtlasGap)
        {
            height *= 2;
        }

        var atlas = new byte[width * height];
        foreach (var i in order)
        {
            var (pixels, w, h) = fields[i];
            for (var row = 0; row < h; row++)
            {
                pixels.AsSpan(row * w, w).CopyTo(atlas.AsSpan(((places[i].Y + row) * width) + places[i].X));
            }
        }

        return (atlas, width, height, places);
    }
}
