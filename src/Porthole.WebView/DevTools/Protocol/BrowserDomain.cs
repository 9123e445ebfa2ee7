namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Browser domain: closing the browser, its permissions and its downloads.</summary>
internal static class BrowserDomain
{
    /// <summary>Event: a download is about to begin.</summary>
    public const string DownloadWillBegin = "Browser.downloadWillBegin";

    /// <summary>The parameters of <see cref="DownloadWillBegin"/>.</summary>
    public sealed record DownloadWillBeginEvent(string? Guid = null, string? Url = null, string? SuggestedFilename = null) : IDevToolsEvent;

    /// <summary>Event: a download made progress, finished or was cancelled.</summary>
    public const string DownloadProgress = "Browser.downloadProgress";

    /// <summary>The parameters of <see cref="DownloadProgress"/>.</summary>
    public sealed record DownloadProgressEvent(string? Guid = null, string? State = null, double? ReceivedBytes = null, double? TotalBytes = null, string? FilePath = null) : IDevToolsEvent;

    /// <summary>Closes the browser.</summary>
    public sealed record Close() : DevToolsCommand("Browser.close")
    {
        /// <summary>The one instance; it has no parameters.</summary>
        public static Close Command { get; } = new();
    }

    /// <summary>Sets one permission, for <paramref name="Origin"/> or for every origin when null.</summary>
    public sealed record SetPermission(PermissionDescriptor Permission, string Setting, string? Origin = null) : DevToolsCommand("Browser.setPermission");

    /// <summary>A permission by its name.</summary>
    public sealed record PermissionDescriptor(string Name);

    /// <summary>Whether downloads are refused or saved to <paramref name="DownloadPath"/>, with their events on.</summary>
    public sealed record SetDownloadBehavior(string Behavior, string? DownloadPath = null, bool EventsEnabled = true) : DevToolsCommand("Browser.setDownloadBehavior");

    /// <summary>Cancels the download <paramref name="Guid"/>.</summary>
    public sealed record CancelDownload(string Guid) : DevToolsCommand("Browser.cancelDownload");
}
