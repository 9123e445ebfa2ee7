namespace Porthole.WebView.Browser;

/// <summary>How one browser is started.</summary>
/// <param name="BrowserPath">The browser's program.</param>
/// <param name="WidthPixels">The width of its window.</param>
/// <param name="HeightPixels">The height of its window.</param>
/// <param name="KeptProfileFolder">The profile kept from run to run, or null for one that goes with the browser.</param>
/// <param name="Warning">A line for the log about the kept profile: set aside, busy, or repaired.</param>
/// <param name="Output">One line the browser wrote to its stderr, cut to a log line's length.</param>
/// <param name="ExtraFlags">Further switches, after the usual ones.</param>
internal sealed record BrowserLaunch(
    string BrowserPath,
    int WidthPixels,
    int HeightPixels,
    string? KeptProfileFolder,
    Action<string> Warning,
    Action<string> Output,
    IReadOnlyList<string>? ExtraFlags = null);
