using Porthole.Engine;

namespace Porthole.WebView;

/// <summary>Receives a page's notifications on the DevTools reader thread.</summary>
internal interface IChromiumPageListener
{
    /// <summary>A main-frame document load started (again for every redirect hop).</summary>
    void OnPageStarted(string url);

    /// <summary>The main document loaded with this status and URL.</summary>
    void OnPageFinished(int statusCode, string url);

    /// <summary>A navigation to a registered scheme was stopped and reported; false when the message had to be dropped.</summary>
    bool OnMessage(WebViewMessage message);

    /// <summary>A page message of <paramref name="bytes"/> bytes was dropped before it was read.</summary>
    void OnMessageDropped(long bytes);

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
