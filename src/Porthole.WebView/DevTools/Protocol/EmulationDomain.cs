namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Emulation domain: the page's size and the colour behind it.</summary>
internal static class EmulationDomain
{
    /// <summary>Sets the page's size in CSS pixels and its scale to device pixels.</summary>
    public sealed record SetDeviceMetricsOverride(int Width, int Height, double DeviceScaleFactor, bool Mobile, int ScreenWidth, int ScreenHeight)
        : DevToolsCommand("Emulation.setDeviceMetricsOverride");

    /// <summary>Sets the colour behind the page.</summary>
    public sealed record SetDefaultBackgroundColorOverride(Rgba Color) : DevToolsCommand("Emulation.setDefaultBackgroundColorOverride");

    /// <summary>A colour: red, green and blue in 0..255, alpha in 0..1.</summary>
    public sealed record Rgba(byte R, byte G, byte B, double A);
}
