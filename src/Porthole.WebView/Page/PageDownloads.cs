using System.Text.Json;
using Porthole.Engine;
using Porthole.Files;
using Porthole.Logging;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// The page's downloads. The browser refuses every download (<c>Browser.setDownloadBehavior</c> <c>deny</c>)
/// except in the moments after the user pressed a button or a key in the page: the user's input turns on
/// <c>allowAndName</c> into the browser's private folder before the input itself goes in, for
/// <see cref="WebViewOptions.DownloadGestureSeconds"/>. The first download that begins then is the user's: once it
/// has arrived it is handed over to be saved or discarded; one larger than <see cref="WebViewOptions.MaxDownloadBytes"/>
/// is cancelled. Every other download is cancelled (the browser refuses those outside the moment itself) and its
/// file, if any got written, removed; the first of a burst is logged by name, the rest counted. The browser
/// decides a download's fate a little after telling of it, so refusing again waits until the user's download
/// has started writing.
/// </summary>
internal sealed class PageDownloads
{
    /// <summary>The most refused downloads followed at once, to remove a file that a race let through.</summary>
    private const int MaxFollowedRefusals = 1024;

    /// <summary>How long past the moment of the input a download that has not started writing may keep the browser allowing.</summary>
    private static readonly TimeSpan _startLimit = TimeSpan.FromSeconds(30);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, (string Url, string Name)> _users = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private readonly WebViewOptions _options;
    private readonly TimeProvider _clock;
    private readonly Func<IPageRequestListener> _requests;
    private readonly BurstTally _refusals;
    private bool _allowed;
    private bool _permit;
    private string? _starting;
    private long _allowedUntil;
    private string? _folder;

    /// <summary>Downloads handed to <paramref name="requests"/>, with the gesture window timed on <paramref name="clock"/>.</summary>
    public PageDownloads(WebViewOptions options, TimeProvider clock, Func<IPageRequestListener> requests)
    {
        _options = options;
        _clock = clock;
        _requests = requests;
        _refusals = new BurstTally(n => $"Web view: refused {n} more downloads the user did not start", line => requests().OnLog(LogLevel.Warning, line), clock);
    }

    /// <summary>Whether the browser is letting a download through now, for the user's last press or key.</summary>
    public bool IsAllowing
    {
        get
        {
            lock (_gate)
            {
                return _allowed;
            }
        }
    }

    /// <summary>Sets up a new page: downloads arrive in its browser's private folder, and none is allowed yet.</summary>
    public Task SetUpAsync(PageSession session)
    {
        var folder = BrowserDownloadFolder.PathIn(session.PrivateFolder!);
        PrivateFolder.Create(folder);
        lock (_gate)
        {
            (_folder, _allowed, _permit, _starting) = (folder, false, false, null);
            _users.Clear();
            _refused.Clear();
        }

        return session.SendAsync(Behavior(allow: false, folder));
    }

    /// <summary>
    /// The user pressed a button or a key in the page: a download may begin for a moment. Call it before the
    /// input goes to the page, so that the browser hears of it first.
    /// </summary>
    public void UserActed(PageSession session)
    {
        lock (_gate)
        {
            _allowedUntil = _clock.GetTimestamp() + (long)(_options.DownloadGestureSeconds * _clock.TimestampFrequency);
            if (_folder is not { } folder)
            {
                return;
            }

            // One input, one download: whatever begins after the first is refused.
            _permit = true;
            if (_allowed)
            {
                return;
            }

            _allowed = true;

            // Sent under the lock, so the browser hears the turns on and off in the order they were decided.
            session.Post(Behavior(allow: true, folder));
        }
    }

    /// <summary>
    /// Ends the moment of the user's input once it is over and the user's download, if one began, has started
    /// writing; and writes the lines for bursts of refusals that have ended.
    /// </summary>
    public void Tick(PageSession session)
    {
        lock (_gate)
        {
            var now = _clock.GetTimestamp();
            if (_allowed && now >= _allowedUntil
                && (_starting is null || _clock.GetElapsedTime(_allowedUntil, now) >= _startLimit))
            {
                Refuse(session);
            }
        }

        _refusals.ReportIfEnded();
    }

    /// <summary><c>Browser.downloadWillBegin</c>: the user's download, or one to refuse.</summary>
    public void OnWillBegin(PageSession session, BrowserDomain.DownloadWillBeginEvent p)
    {
        var guid = p.Guid ?? string.Empty;
        var url = p.Url ?? string.Empty;
        var name = p.SuggestedFilename ?? string.Empty;
        lock (_gate)
        {
            if (_permit)
            {
                (_permit, _starting) = (false, guid);
                _users[guid] = (url, name);
                return;
            }

            if (_refused.Count < MaxFollowedRefusals)
            {
                _refused.Add(guid);
            }
        }

        // Refused by the browser already, unless it began in the moment of the user's input after the user's own.
        session.Post(new BrowserDomain.CancelDownload(guid));
        if (_refusals.Count())
        {
            _requests().OnLog(LogLevel.Warning, $"Web view: refused the download {PageDownload.Quote(name)} from {PageConsole.PageText(url, PageConsole.PageTextLength)}: the user did not start it");
        }
    }

    /// <summary><c>Browser.downloadProgress</c>: the user's download arrived, stopped or grew too large; a refused one that got written anyway is removed.</summary>
    public void OnProgress(PageSession session, BrowserDomain.DownloadProgressEvent p)
    {
        var guid = p.Guid ?? string.Empty;
        var state = p.State ?? string.Empty;
        var received = (long)(p.ReceivedBytes ?? 0);
        var total = (long)(p.TotalBytes ?? 0);
        string? folder;
        (string Url, string Name) user;
        bool isUsers;
        lock (_gate)
        {
            folder = _folder;
            isUsers = _users.TryGetValue(guid, out user);
            var over = state is "completed" or "canceled" || (isUsers && Math.Max(received, total) > _options.MaxDownloadBytes);
            if (!isUsers)
            {
                if (!_refused.Contains(guid))
                {
                    return;
                }

                if (over)
                {
                    _refused.Remove(guid);
                }
            }
            else
            {
                if (_starting == guid && (received > 0 || state != "inProgress"))
                {
                    // Writing (or over): the browser has decided on it, and may refuse the next.
                    _starting = null;
                }

                if (over)
                {
                    _users.Remove(guid);
                }
            }
        }

        var file = p.FilePath is { Length: > 0 } given
            ? given
            : folder is null ? null : Path.Combine(folder, guid);
        var requests = _requests();
        if (!isUsers)
        {
            if (state == "completed" && file is not null)
            {
                TryDelete(file);
            }

            return;
        }

        if (Math.Max(received, total) > _options.MaxDownloadBytes)
        {
            session.Post(new BrowserDomain.CancelDownload(guid));
            if (file is not null)
            {
                TryDelete(file);
            }

            requests.OnLog(LogLevel.Warning, $"Web view: cancelled the download {PageDownload.Quote(user.Name)}: it is larger than {_options.MaxDownloadBytes / (1024 * 1024)} MB");
            return;
        }

        if (state == "canceled")
        {
            requests.OnLog(LogLevel.Info, $"Web view: the download {PageDownload.Quote(user.Name)} stopped before it arrived");
        }
        else if (state == "completed" && file is not null)
        {
            var bytes = File.Exists(file) ? new FileInfo(file).Length : 0;
            var options = _options;
            requests.OnDownload(new PageDownload(user.Name, user.Url, bytes, file, () => options.DownloadFolder ?? DownloadFolder.Find(), requests));
        }
    }

    private static BrowserDomain.SetDownloadBehavior Behavior(bool allow, string folder) => allow
        ? new("allowAndName", folder)
        : new("deny");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The browser's private folder goes with the browser.
        }
    }

    /// <summary>Turns the browser back to refusing every download; under the lock.</summary>
    private void Refuse(PageSession session)
    {
        (_allowed, _permit, _starting) = (false, false, null);
        if (_folder is { } folder)
        {
            session.Post(Behavior(allow: false, folder));
        }
    }
}
