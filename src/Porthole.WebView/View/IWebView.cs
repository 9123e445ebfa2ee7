using Porthole.Engine;
using Porthole.WebView.Page;

namespace Porthole.WebView;

/// <summary>
/// An embedded web view. Operations may be called at any time on the main thread; notifications and
/// completions arrive on the main thread, in a frame step.
/// </summary>
public interface IWebView
{
    /// <summary>Raised when a page starts loading in the main frame, with its URL (each redirect hop starts again).</summary>
    event Action<IWebView, string>? PageStarted;

    /// <summary>Raised when the main document has loaded, with its HTTP status code and final URL.</summary>
    event Action<IWebView, int, string>? PageFinished;

    /// <summary>
    /// Raised for each navigation to a registered URL scheme by the page's own main frame on an allowed origin; the
    /// page is not navigated. Such navigations from anywhere else are dropped and counted.
    /// </summary>
    event Action<IWebView, WebViewMessage>? MessageReceived;

    /// <summary>Raised when the page's main frame was kept from going to an origin that is not allowed; the page stays as it was.</summary>
    event Action<IWebView, WebViewMessage>? NavigationRefused;

    /// <summary>
    /// Raised when the page was lost with its renderer or its browser. The view loads it again (unless it was lost
    /// too often in a row), and that load starts and finishes as a first one does.
    /// </summary>
    event Action<IWebView>? PageLost;

    /// <summary>Raised once a frame of the page has first been drawn on screen after the view was shown: when the user first sees it.</summary>
    event Action<IWebView>? PageOnScreen;

    /// <summary>The view's settings; they take effect when its browser starts, so they are set before the first load.</summary>
    WebViewOptions Options { get; set; }

    /// <summary>Whether the view is shown (or being shown).</summary>
    bool IsShown { get; }

    /// <summary>What the page asks of the user: its JavaScript dialogs and its downloads.</summary>
    PageRequests Requests { get; }

    /// <summary>Whether the back key navigates back in the page's history.</summary>
    bool BackButtonEnabled { get; set; }

    /// <summary>Starts loading <paramref name="url"/>; characters not allowed in a URL are percent-encoded.</summary>
    void Load(string url);

    /// <summary>Sets the colour behind the page's content; an alpha of 0 makes the page transparent.</summary>
    void SetBackgroundColor(Color color);

    /// <summary>Turns support for multiple windows on or off, and whether scripts may open windows.</summary>
    void SetSupportMultipleWindows(bool enabled, bool allowWindowOpenFromScript);

    /// <summary>Registers a URL scheme whose navigations are delivered as messages instead of being loaded.</summary>
    void AddUrlScheme(string scheme);

    /// <summary>
    /// Lets the page's main frame show the origin of <paramref name="origin"/> (an origin, or an address on it) and
    /// speak for the app from it, besides the origins of the addresses loaded.
    /// </summary>
    void AllowOrigin(string origin);

    /// <summary>Shows the view, fading and/or sliding in from an edge over <paramref name="durationSeconds"/>, then runs <paramref name="completion"/>.</summary>
    void Show(bool fade, ShowEdge edge, float durationSeconds, Action? completion = null);

    /// <summary>Hides the view at once.</summary>
    void Hide();

    /// <summary>Evaluates <paramref name="script"/> in the page; <paramref name="completion"/> receives the result code and data.</summary>
    void EvaluateJavaScript(string script, Action<ScriptResultCode, string>? completion = null);
}
