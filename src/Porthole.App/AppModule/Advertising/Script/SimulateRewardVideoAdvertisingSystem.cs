
using Porthole.Engine;

namespace AppModule.Advertising;

/// <summary>A simulated rewarded video: its ad stays loaded once shown, shown as an ad panel; closing it grants the reward.</summary>
public sealed class SimulateRewardVideoAdvertisingSystem : AbstractRewardVideoAdvertisingSystem
{
    private readonly SimulatedNetwork _network;

    /// <summary>Creates the system with its own simulated network.</summary>
    public SimulateRewardVideoAdvertisingSystem() => _network = new SimulatedNetwork(this);

    /// <summary>Starts the kind and loads its first ad.</summary>
    public override void Init()
    {
        base.Init();
        LoadAd();
    }

    /// <summary>Loads an ad unless one is loaded or on its way (at once, unless the settings make loads slow or fail).</summary>
    public override void LoadAd() => _network.Load();

    /// <summary>Opens an ad panel when the kind is ready; does nothing (and shows no tip) otherwise.</summary>
    public override void ShowAd(string? placement) =>
        SimulatedShow.Show(this, _network, Engine.Services.Get<AdvertisingSettings>().CaptionFormat, placement, OnPanelClosed, asBanner: false);

    /// <summary>A rewarded video is closed by the user, not by code.</summary>
    public override void HideAd(string? placement)
    {
    }

    private void OnPanelClosed()
    {
        // Granted on every close, however long the video was on screen.
        ReportReward();
        ReportClose();
    }
}
