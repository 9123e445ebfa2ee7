
namespace Porthole.WebView;

/// <summary>
/// Settings of a <see cref="WebView"/>, read when its browser starts: where the browser is, how long it may
/// take to answer, how often it is started again after a fault, the bounds that keep a page from growing the
/// app's memory without limit, and what the page may do only with the user: dialogs, downloads and permissions.
/// </summary>
public sealed record WebViewOptions
{
    /// <summary>Path of the browser binary; null looks in the known install paths, then on the PATH.</summary>
    public string? BrowserPath { get; init; }

    /// <summary>How long the browser may take from its start to a ready page before it counts as not started.</summary>
    public double StartTimeoutSeconds { get; init; } = 20;

    /// <summary>How long the browser may take to answer one command before it fails.</summary>
    public double CommandTimeoutSeconds { get; init; } = 10;

    /// <summary>How long a script evaluated in the page may run before its completion says it timed out.</summary>
    public double ScriptTimeoutSeconds { get; init; } = 10;

    /// <summary>How often a browser that stopped is started again before the view gives up; the count starts over after a minute without a stop.</summary>
    public int MaxBrowserRestarts { get; init; } = 3;

    /// <summary>How often a page whose renderer crashed is loaded again before the view gives up; the count starts over after a minute without a crash.</summary>
    public int MaxPageReloads { get; init; } = 3;

    /// <summary>The wait before the first restart or reload; each further attempt waits twice as long.</summary>
    public double RecoveryDelaySeconds { get; init; } = 0.5;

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

    /// <summary>The most JavaScript dialogs shown to the user in any minute; more, and any while one is open, are dismissed at once.</summary>
    public int MaxDialogsPerMinute { get; init; } = 5;

    /// <summary>How long after the user's press or key in the page a download may begin; any other download is refused.</summary>
    public double DownloadGestureSeconds { get; init; } = 3;

    /// <summary>The largest download the user can keep, in bytes; a larger one is cancelled as it arrives.</summary>
    public long MaxDownloadBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>The folder kept downloads are saved in; null asks <c>xdg-user-dir DOWNLOAD</c>, else <c>~/Downloads</c>.</summary>
    public string? DownloadFolder { get; init; }

    /// <summary>
    /// The browser profile kept from run to run (the page's storage and cookies), which only one browser may use at
    /// a time; null gives every browser a fresh profile that goes with it.
    /// </summary>
    public string? KeptProfileFolder { get; init; }

    /// <summary>The permissions granted to the page; it is denied every other one it asks for.</summary>
    public PagePermissions GrantedPermissions { get; init; }

    /// <summary>A site the view answers itself, with no server (the app's bundled page); null answers none.</summary>
    public ServedSite? ServedSite { get; init; }

    /// <summary>
    /// Whether the browser resolves no host name at all, so that neither it nor the page reaches anyone on the network
    /// (the browser's own update, time and account checks included): for a page the view answers itself that needs
    /// nothing else.
    /// </summary>
    public bool ResolvesNoHosts { get; init; }

    /// <summary>Further switches the browser starts with, after the view's own (a proxy, for a check of what the browser sends).</summary>
    public IReadOnlyList<string> ExtraBrowserFlags { get; init; } = [];
}
