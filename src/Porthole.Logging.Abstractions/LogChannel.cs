namespace Porthole.Logging;

/// <summary>Which stream a log line belongs to: the app's own lines, the trace of traffic between page, app and host, or the advertising trace.</summary>
public enum LogChannel
{
    /// <summary>The app's own lines: progress, warnings and failures.</summary>
    General,

    /// <summary>The bridge trace: page messages, scripts run in the page and host calls, shown by the console's Bridge filter.</summary>
    Bridge,

    /// <summary>The advertising trace: each ad's state changes, shown by the console's Ads filter.</summary>
    Advertising,
}
