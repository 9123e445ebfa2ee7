
using Porthole.Engine;

namespace AppModule.Advertising;

/// <summary>A simulated interstitial: its ad stays loaded once shown, shown as an ad panel; closing it reports the close.</summary>
public sealed class SimulateInterstitialAdvertisingSystem : AbstractInterstitialAdvertisingSystem
{
    private readonly SimulatedNetwork _network;

    /// <summary>Creates the system with its own simulated network.</summary>
    public SimulateInterstitialAdvertisingSystem() => _network = new SimulatedNetwork(this);

    /// <summary>Starts the kind and loads its first ad.</summary>
    public override void Init()
    {
        base.Init();
        LoadAd();
    }

    /// <summary>Loads an ad unless one is loaded or on its way (at once, unless the settings make loads slow or fail).</summary>
    public override void LoadAd() => _network.Load();

    /// <summary>Opens an ad panel when the kind is ready; does nothing otherwise.</summary>
    public override void ShowAd(string? placement) =>
        SimulatedShow.Show(this, _network, Engine.Services.Get<AdvertisingSettings>().CaptionFormat, placement, OnPanelClosed, asBanner: false);

    /// <summary>An interstitial is closed by the user, not by code.</summary>
    public override void HideAd(string? placement)
    {
    }

    private void OnPanelClosed() => ReportClose();
}
