using Porthole.WebView.Page;

namespace Porthole.WebView;

/// <summary>What a <see cref="WebViewFactory"/> hands a view: its page, the page's frames and schemes, the viewport the page starts at, and the start under way.</summary>
/// <param name="Page">The page.</param>
/// <param name="Frames">The page's frames on their way to the view.</param>
/// <param name="Schemes">The schemes the page's capture script knows, which the view keeps adding to.</param>
/// <param name="Viewport">The viewport the page starts at.</param>
/// <param name="Started">The page's start, which fails when the browser does not start.</param>
/// <param name="WasEarly">Whether the page is the one started early, which has not heard the view's window settings yet.</param>
internal sealed record CreatedPage(ChromiumPage Page, FramePipeline Frames, UrlSchemes Schemes, PageViewport Viewport, Task Started, bool WasEarly);
