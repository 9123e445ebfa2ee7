namespace Porthole.WebView.Browser;

/// <summary>Whether a browser about to start may use a kept profile.</summary>
internal enum ProfileUse
{
    /// <summary>It may: no other browser uses it.</summary>
    Granted,

    /// <summary>It was discarded: no browser uses it again.</summary>
    Discarded,

    /// <summary>Another browser on it had not closed in time.</summary>
    Busy,
}
