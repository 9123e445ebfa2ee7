namespace Porthole.WebView.Page;

/// <summary>How a <see cref="PageSession"/> starts its browser and sets up its page.</summary>
/// <param name="BrowserPath">The browser's program.</param>
/// <param name="Viewport">The page's size, which is also the browser window's.</param>
/// <param name="Options">The view's settings: the kept profile, the message limit and the timeouts.</param>
/// <param name="Handlers">Where the browser's events and faults go.</param>
/// <param name="SetUp">Sets the attached page up, before any work waiting for it runs.</param>
internal sealed record PageStart(
    string BrowserPath,
    PageViewport Viewport,
    WebViewOptions Options,
    PageSessionHandlers Handlers,
    Func<PageSession, Task> SetUp);
