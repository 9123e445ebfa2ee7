
namespace AppModule.Advertising;

/// <summary>A simulated rewarded video: always loaded, shown as an ad panel; closing it grants the reward.</summary>
public sealed class SimulateRewardVideoAdvertisingSystem : AbstractRewardVideoAdvertisingSystem
{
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

    /// <summary>Opens an ad panel when the kind is ready; does nothing (and shows no tip) otherwise.</summary>
    public override void ShowAd(string? placement) =>
        SimulatedShow.Show(this, AdvertisingSettings.Current.CaptionFormat, placement, OnPanelClosed, asBanner: false);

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
