namespace Porthole.Engine;

/// <summary>A TrueType font file held in memory; layout reads its metrics and backends rasterise it.</summary>
public sealed class FontAsset
{
    /// <summary>Creates a font from the bytes of a TTF file.</summary>
    public FontAsset(string name, byte[] ttfData)
    {
        ArgumentNullException.ThrowIfNull(ttfData);
        if (ttfData.Length < 12)
        {
            throw new ArgumentException($"Font '{name}' is not a TrueType file.", nameof(ttfData));
        }

        Name = name ?? string.Empty;
        TtfData = ttfData;
    }

    /// <summary>The asset name.</summary>
    public string Name { get; }

    /// <summary>The TTF file's bytes.</summary>
    public byte[] TtfData { get; }

    /// <inheritdoc />
    public override string ToString() => $"Font '{Name}'";
}
