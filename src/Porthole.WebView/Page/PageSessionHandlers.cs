using Porthole.WebView.DevTools;

namespace Porthole.WebView.Page;

/// <summary>What one browser run of a <see cref="PageSession"/> tells its page, each on the DevTools reader thread (or a timer's).</summary>
/// <param name="BrowserEvent">An event of the browser itself (not of a page's session).</param>
/// <param name="PageEvent">An event of the page's own session.</param>
/// <param name="Closed">The browser's connection closed, with the reason.</param>
/// <param name="Warning">A line for the log: a kept profile set aside or busy, DevTools messages skipped.</param>
/// <param name="Unanswered">The first command of a run the browser left unanswered, with the timeout it had.</param>
/// <param name="BrowserOutput">One line the browser wrote to its stderr.</param>
internal sealed record PageSessionHandlers(
    Action<DevToolsEvent> BrowserEvent,
    Action<DevToolsEvent> PageEvent,
    Action<string> Closed,
    Action<string> Warning,
    Action<string, TimeSpan> Unanswered,
    Action<string> BrowserOutput);
