namespace Porthole.WebView;

/// <summary>
/// Settings of a <see cref="WebView"/>, read when its browser starts: where the browser is, and the bounds that
/// keep a page from growing the app's memory without limit.
/// </summary>
public sealed record WebViewOptions
{
    /// <summary>Path of the browser binary; null looks in the known install paths, then on the PATH.</summary>
    public string? BrowserPath { get; init; }

    /// <summary>The largest page message (a URL the page reports through the binding), in UTF-8 bytes; longer ones are dropped.</summary>
    public int MaxPageMessageBytes { get; init; } = 64 * 1024;

    /// <summary>The largest DevTools message read from the browser, in bytes; longer ones are skipped unread.</summary>
    public int MaxDevToolsMessageBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>The longest document, by its declared length, read whole to add the frame policy; longer or unknown-length ones stream unread.</summary>
    public long MaxPolicyDocumentBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>The most page messages and page log lines waiting for the main thread; more are dropped.</summary>
    public int MaxQueuedMessages { get; init; } = 5_000;

    /// <summary>The most bytes of page messages and page log lines waiting for the main thread; more are dropped.</summary>
    public long MaxQueuedBytes { get; init; } = 16 * 1024 * 1024;
}
