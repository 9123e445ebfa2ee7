using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>The page's size: the view's rectangle in window pixels and the window's scale from CSS pixels.</summary>
internal readonly record struct PageViewport(int WidthPixels, int HeightPixels, double DeviceScale)
{
    /// <summary>Width in CSS pixels.</summary>
    public int WidthCss => Math.Max(1, (int)Math.Round(WidthPixels / DeviceScale));

    /// <summary>Height in CSS pixels.</summary>
    public int HeightCss => Math.Max(1, (int)Math.Round(HeightPixels / DeviceScale));

    /// <summary>Parameters of Emulation.setDeviceMetricsOverride for this viewport.</summary>
    public EmulationDomain.SetDeviceMetricsOverride ToMetrics() => new(WidthCss, HeightCss, DeviceScale, Mobile: false, ScreenWidth: WidthCss, ScreenHeight: HeightCss);
}
