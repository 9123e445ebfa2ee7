namespace Porthole.LogConsole;

/// <summary>Which lines the log console lists.</summary>
public enum LogConsoleFilter
{
    /// <summary>Every general line.</summary>
    All,

    /// <summary>General warnings and errors.</summary>
    Warnings,

    /// <summary>General errors only.</summary>
    Errors,

    /// <summary>The bridge trace only: page messages, scripts run in the page and host calls.</summary>
    Bridge,

    /// <summary>The advertising trace only: each ad's state changes, its retries and its cooldown.</summary>
    Ads,
}
