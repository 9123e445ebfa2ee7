using Porthole.Engine;

namespace Porthole.UI.Text.Tests;

/// <summary>DejaVu Sans, the font the app ships, copied next to the tests.</summary>
internal static class TestFont
{
    private static readonly Lazy<FontAsset> _asset = new(() => new FontAsset("DejaVu Sans", File.ReadAllBytes(PathOnDisk)));

    public static string PathOnDisk => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    public static FontAsset Asset => _asset.Value;

    public static FontMetrics Metrics => FontMetrics.For(Asset);

    public static byte[] CopyOfBytes() => (byte[])Asset.TtfData.Clone();
}
