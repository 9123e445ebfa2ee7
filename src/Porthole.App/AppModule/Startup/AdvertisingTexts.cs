using Porthole.Configuration;

namespace AppModule.Startup;

/// <summary>The texts of advertising, tips and pop-up panels: tracking names, ad captions, the tip and log texts.</summary>
public sealed class AdvertisingTexts
{
    /// <summary>Name of a request's tracking object; {0} is the ad kind, {1} the placement.</summary>
    public string TrackingNameFormat { get; init; } = "AdvertisingRequest[{0}|{1}]";

    /// <summary>Caption of a simulated interstitial or rewarded video; {0} is the ad kind, {1} the placement.</summary>
    public string CaptionFormat { get; init; } = "<b>{0}</b>\nA simulated advertisement plays here. Close it to carry on.\n<color=#8A97A6>{1}</color>";

    /// <summary>Caption of a simulated banner; {0} is the ad kind, {1} the placement.</summary>
    public string BannerCaptionFormat { get; init; } = "<b>{0}</b>  <color=#8A97A6>{1}</color>";

    /// <summary>Tip shown when a rewarded video is asked for but none is ready.</summary>
    public string NoRewardedVideoTip { get; init; } = "No video is ready yet. Please try again in a moment.";

    /// <summary>Prefix of the error line written when an ad callback or handler fails.</summary>
    public string HandlerFailedPrefix { get; init; } = "Advertising handler failed:";

    /// <summary>Warning written when a pop-up panel has no close button; {0} is the panel's object name.</summary>
    public string NoCloseButtonWarning { get; init; } = "Panel '{0}' has no close button; it can only be closed by code.";

    /// <summary>Reads the texts from <paramref name="settings"/> (section "Advertising"), defaulting every missing key.</summary>
    public static AdvertisingTexts FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new AdvertisingTexts();
        return new AdvertisingTexts
        {
            TrackingNameFormat = settings.GetString("Advertising.TrackingNameFormat", d.TrackingNameFormat, SettingChecks.FormatText("kind", "placement")),
            CaptionFormat = settings.GetString("Advertising.CaptionFormat", d.CaptionFormat, SettingChecks.FormatText("kind", "placement")),
            BannerCaptionFormat = settings.GetString("Advertising.BannerCaptionFormat", d.BannerCaptionFormat, SettingChecks.FormatText("kind", "placement")),
            NoRewardedVideoTip = settings.GetString("Advertising.NoRewardedVideoTip", d.NoRewardedVideoTip),
            HandlerFailedPrefix = settings.GetString("Advertising.HandlerFailedPrefix", d.HandlerFailedPrefix),
            NoCloseButtonWarning = settings.GetString("Advertising.NoCloseButtonWarning", d.NoCloseButtonWarning, SettingChecks.FormatText("panel")),
        };
    }
}
