using Porthole.Configuration.Binding;

namespace AppModule.Advertising;

/// <summary>
/// The texts of advertising, tips and pop-up panels (tracking names, ad captions, the tip and log texts) and the
/// failures the simulated ad systems can be told to make, so that retries and cooldowns can be watched in the app.
/// </summary>
public sealed record AdvertisingSettings
{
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

    /// <summary>Percent of simulated ad loads that get no fill and fail (0 to 100); 0, the default, fills every load.</summary>
    [SettingRange(0, 100)]
    public int SimulatedNoFillPercent { get; init; }

    /// <summary>Percent of simulated ad shows that fail (0 to 100); a failed show drops the ad until it loads again.</summary>
    [SettingRange(0, 100)]
    public int SimulatedShowFailPercent { get; init; }

    /// <summary>Milliseconds a simulated ad takes to load (0 to 60,000); 0, the default, loads at once.</summary>
    [SettingRange(0, 60_000)]
    public int SimulatedLoadMilliseconds { get; init; }

    /// <summary>What a rewarded video's screen says once its progress bar is full.</summary>
    public string RewardEarnedText { get; init; } = "Reward earned! Close the ad to collect it.";

    /// <summary>Label of the interstitial button while interstitials cool down; {0} is the whole seconds left.</summary>
    [FormatText(7)]
    public string CooldownButtonFormat { get; init; } = "{0} s";

    /// <summary>Tip shown when the interstitial button is pressed during the cooldown; {0} is the whole seconds left.</summary>
    [FormatText(7)]
    public string CooldownTipFormat { get; init; } = "Ads pause after each one. Next ad in {0} s.";

    /// <summary>The error a simulated load reports when it gets no fill.</summary>
    public string NoFillError { get; init; } = "no fill";

    /// <summary>Line of the advertising trace for a state change; {0} is the ad kind, {1} and {2} the old and new state, {3} the detail.</summary>
    [FormatText("kind", "from", "to", "detail")]
    public string StateLineFormat { get; init; } = "{0} ad: {1} -> {2}{3}";

    /// <summary>Detail of a state line that has an error; {0} is the error.</summary>
    [FormatText("error")]
    public string ErrorDetailFormat { get; init; } = " ({0})";

    /// <summary>Detail of a state line after which the manager loads again; {0} is the seconds until it does.</summary>
    [FormatText(10.0)]
    public string RetryDetailFormat { get; init; } = "; loading again in {0} s";

    /// <summary>Line of the advertising trace when a cooldown starts; {0} is the ad kind, {1} its seconds.</summary>
    [FormatText("kind", 10.0)]
    public string CooldownLineFormat { get; init; } = "{0} ad: cooling down for {1} s";

    /// <summary>Line of the advertising trace when a cooldown ends; {0} is the ad kind.</summary>
    [FormatText("kind")]
    public string CooldownOverLineFormat { get; init; } = "{0} ad: cooldown over";
}
