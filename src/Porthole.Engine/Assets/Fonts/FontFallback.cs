namespace Porthole.Engine;

/// <summary>
/// The fonts for characters a text's own font lacks, found per character by the platform's font finder (fontconfig on
/// the desktop), each font file read once and kept. A character no installed font has gets none, and is asked for once.
/// </summary>
public sealed class FontFallback
{
    private readonly Func<int, string?> _findFontFile;
    private readonly Lock _gate = new();
    private readonly Dictionary<int, FontAsset?> _byCodepoint = [];
    private readonly Dictionary<string, FontAsset?> _byFile = new(StringComparer.Ordinal);

    /// <summary>Finds fonts with <paramref name="findFontFile"/>: a character to the path of a font file that has it, or null.</summary>
    public FontFallback(Func<int, string?> findFontFile) => _findFontFile = findFontFile ?? throw new ArgumentNullException(nameof(findFontFile));

    /// <summary>How many font files were read for fallbacks.</summary>
    public int FontsRead
    {
        get
        {
            lock (_gate)
            {
                return _byFile.Count(f => f.Value is not null);
            }
        }
    }

    /// <summary>A font that has <paramref name="codepoint"/>, or null when none does (or none can be read).</summary>
    public FontAsset? For(int codepoint)
    {
        lock (_gate)
        {
            if (_byCodepoint.TryGetValue(codepoint, out var known))
            {
                return known;
            }
        }

        // Found outside the lock: a finder may take a few milliseconds, and other threads may ask meanwhile.
        var file = _findFontFile(codepoint);
        var font = file is null ? null : Read(file);
        if (font is not null && !FontMetrics.For(font).HasGlyph(codepoint))
        {
            font = null;
        }

        lock (_gate)
        {
            _byCodepoint[codepoint] = font;
        }

        return font;
    }

    private FontAsset? Read(string file)
    {
        lock (_gate)
        {
            if (_byFile.TryGetValue(file, out var read))
            {
                return read;
            }
        }

        FontAsset? font;
        try
        {
            font = new FontAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
            _ = FontMetrics.For(font);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // A collection, a bitmap font or a file gone: not one the text stack can draw.
            font = null;
        }

        lock (_gate)
        {
            _byFile[file] = font;
        }

        return font;
    }
}
