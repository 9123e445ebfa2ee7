using Porthole.Configuration.Binding;

namespace AppModule.Advertising;

/// <summary>The texts of advertising, tips and pop-up panels: tracking names, ad captions, the tip and log texts.</summary>
public sealed record AdvertisingSettings
{
    /// <summary>The settings in use: the defaults until the app hands in the ones it loaded.</summary>
    public static AdvertisingSettings Current { get; set; } = new();

    /// <summary>Name of a request's tracking object; {0} is the ad kind, {1} the placement.</summary>
    [FormatText("kind", "placement")]
    public string TrackingNameFormat { get; init; } = "AdvertisingRequest[{0}|{1}]";

    /// <summary>Caption of a simulated interstitial or rewarded video; {0} is the ad kind, {1} the placement.</summary>
    [FormatText("kind", "placement")]
    public string CaptionFormat { get; init; } = "<b>{0}</b>\nA simulated advertisement plays here. Close it to carry on.\n<color=#8A97A6>{1}</color>";

    /// <summary>Caption of a simulated banner; {0} is the ad kind, {1} the placement.</summary>
    [FormatText("kind", "placement")]
    public string BannerCaptionFormat { get; init; } = "<b>{0}</b>  <color=#8A97A6>{1}</color>";

    /// <summary>Tip shown when a rewarded video is asked for but none is ready.</summary>
    public string NoRewardedVideoTip { get; init; } = "No video is ready yet. Please try again in a moment.";

    /// <summary>Prefix of the error line written when an ad callback or handler fails.</summary>
    public string HandlerFailedPrefix { get; init; } = "Advertising handler failed:";

    /// <summary>Warning written when a pop-up panel has no close button; {0} is the panel's object name.</summary>
    [FormatText("panel")]
    public string NoCloseButtonWarning { get; init; } = "Panel '{0}' has no close button; it can only be closed by code.";
}
