using System.Globalization;
using System.Numerics;
using Porthole.Panels;

namespace AppModule.Advertising;

/// <summary>The simulated show shared by the simulated systems: an ad panel at the pop-up level.</summary>
internal static class SimulatedShow
{
    /// <summary>Banner strip width in canvas units.</summary>
    public const float BannerWidth = 1440;

    /// <summary>Banner strip height in canvas units.</summary>
    public const float BannerHeight = 250;

    /// <summary>Opens an ad panel for <paramref name="system"/> and reports it; null when nothing was shown.</summary>
    public static UISimulateAdvertising? Show(AbstractTypeAdvertisingSystem system, SimulatedNetwork network, string captionFormat, string? placement, Action onClosed, bool asBanner)
    {
        if (!system.IsReady())
        {
            return null;
        }

        if (network.ShowFails())
        {
            system.ReportShowFail();
            return null;
        }

        var data = new UISimulateAdvertisingData
        {
            message = string.Format(CultureInfo.CurrentCulture, captionFormat, system.Type.ToString(), placement ?? string.Empty),
            type = system.Type,
        };
        var panel = UIKit.OpenPanel<UISimulateAdvertising>(UILevel.PopUp, data, null, PanelOpenType.Multiple);
        if (panel is null)
        {
            // The panel could not open (the manager has logged why): that is a failed show, not an open ad.
            system.ReportShowFail();
            return null;
        }

        if (asBanner)
        {
            MakeBanner(panel);
        }

        system.ReportOpen();
        panel.OnClosed(onClosed);
        return panel;
    }

    private static void MakeBanner(UISimulateAdvertising panel)
    {
        if (panel.GameObject.RectTransform is { } rect)
        {
            rect.AnchorMin = new Vector2(0.5f, 0);
            rect.AnchorMax = new Vector2(0.5f, 0);
            rect.Pivot = new Vector2(0.5f, 0);
            rect.SizeDelta = new Vector2(BannerWidth, BannerHeight);
            rect.AnchoredPosition = Vector2.Zero;
        }

        // The template is laid out as a dialog; the panel lays its parts out again for the strip.
        panel.LayOutAsBanner();
    }
}
