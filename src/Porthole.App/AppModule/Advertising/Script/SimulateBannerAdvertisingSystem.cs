
namespace AppModule.Advertising;

/// <summary>A simulated banner: a strip at the bottom centre without a close button, taken away by <see cref="HideAd"/>.</summary>
public sealed class SimulateBannerAdvertisingSystem : AbstractBannerAdvertisingSystem
{
    private UISimulateAdvertising? _bannerPanel;

    /// <summary>Starts the kind and reports it loaded for good.</summary>
    public override void Init()
    {
        base.Init();
        ReportLoaded();
    }

    /// <summary>Nothing to load: a simulated ad is always there.</summary>
    public override void LoadAd()
    {
    }

    /// <summary>Opens a banner strip when the kind is ready and keeps it for <see cref="HideAd"/>.</summary>
    public override void ShowAd(string? placement)
    {
        if (SimulatedShow.Show(this, AdvertisingSettings.Current.BannerCaptionFormat, placement, OnPanelClosed, asBanner: true) is { } panel)
        {
            _bannerPanel = panel;
        }
    }

    /// <summary>Closes the last banner opened as if its close button were pressed; nothing without an open banner.</summary>
    public override void HideAd(string? placement)
    {
        if (_bannerPanel is not { IsDestroyed: false, IsClosingOrClosed: false } panel)
        {
            return;
        }

        if (panel.CloseButton is { } button)
        {
            button.OnClick.Invoke();
        }
        else
        {
            // A banner template without a close button still goes, with the same reports.
            panel.CloseSelf();
        }
    }

    private void OnPanelClosed()
    {
        ReportReward();
        ReportClose();
    }
}
