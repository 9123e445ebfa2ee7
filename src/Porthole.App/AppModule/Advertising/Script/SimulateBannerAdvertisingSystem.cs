
using Porthole.Engine;

namespace AppModule.Advertising;

/// <summary>A simulated banner: a strip at the bottom centre without a close button, taken away by <see cref="HideAd"/>.</summary>
public sealed class SimulateBannerAdvertisingSystem : AbstractBannerAdvertisingSystem
{
    private readonly SimulatedNetwork _network;
    private UISimulateAdvertising? _bannerPanel;

    /// <summary>Creates the system with its own simulated network.</summary>
    public SimulateBannerAdvertisingSystem() => _network = new SimulatedNetwork(this);

    /// <summary>Starts the kind and loads its first ad.</summary>
    public override void Init()
    {
        base.Init();
        LoadAd();
    }

    /// <summary>Loads an ad unless one is loaded or on its way (at once, unless the settings make loads slow or fail).</summary>
    public override void LoadAd() => _network.Load();

    /// <summary>Opens a banner strip when the kind is ready and keeps it for <see cref="HideAd"/>.</summary>
    public override void ShowAd(string? placement)
    {
        if (SimulatedShow.Show(this, _network, Engine.Services.Get<AdvertisingSettings>().BannerCaptionFormat, placement, OnPanelClosed, asBanner: true) is { } panel)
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
