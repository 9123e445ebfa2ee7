using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.WebView.Page;

/// <summary>Receives a page's notifications on the DevTools reader thread.</summary>
internal interface IChromiumPageListener
{
    /// <summary>A main-frame document load started (again for every redirect hop).</summary>
    void OnPageStarted(string url);

    /// <summary>The main document loaded with this status and URL.</summary>
    void OnPageFinished(int statusCode, string url);

    /// <summary>A navigation to a registered scheme was stopped and reported; false when the message had to be dropped.</summary>
    bool OnMessage(WebViewMessage message);

    /// <summary><paramref name="count"/> page messages of <paramref name="bytes"/> bytes in all never reached the app, for <paramref name="reason"/>.</summary>
    void OnMessagesDropped(long count, long bytes, string reason);

    /// <summary>The page's main frame was kept from going to an origin it may not show; the page stays as it was.</summary>
    void OnNavigationRefused(WebViewMessage navigation);

    /// <summary>The page's renderer or its browser stopped: the page is gone, and is loaded again unless it stopped too often.</summary>
    void OnPageLost();

    /// <summary>Something failed; one line for the log.</summary>
    void OnError(string line);

    /// <summary>Something was refused or dropped but the page goes on; one line for the log.</summary>
    void OnWarning(string line);

    /// <summary>One line the browser wrote to its stderr; detail for the debug log.</summary>
    void OnBrowserOutput(string line);

    /// <summary>What the page itself reported (a console error, an uncaught exception, a crash); one line for the log.</summary>
    void OnPageLog(LogLevel level, string line);

    /// <summary>The pointer's shape over the page changed (and is the arrow again over a new document or browser).</summary>
    void OnCursorChanged(CursorShape shape);
}
