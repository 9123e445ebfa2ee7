namespace Porthole.Engine;

/// <summary>Which stream a log line belongs to: the app's own lines, or the trace of traffic between page, app and host.</summary>
public enum LogChannel
{
    /// <summary>The app's own lines: progress, warnings and failures.</summary>
    General,

    /// <summary>The bridge trace: page messages, scripts run in the page and host calls, shown by the console's Bridge filter.</summary>
    Bridge,
}
