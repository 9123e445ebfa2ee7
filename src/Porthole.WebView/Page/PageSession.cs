using System.Text.Json;
using System.Text.Json.Nodes;
using Porthole.Files;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// One browser run and the DevTools session of its page: starts the browser, attaches to its page, sets it up,
/// and holds the work asked for before then until the page is ready, in order. Work for a session that never
/// becomes ready is dropped (its drop action runs instead).
/// </summary>
internal sealed class PageSession : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<(Action<PageSession> Run, Action? Drop)> _waiting = [];
    private BrowserProcess? _browser;
    private DevToolsClient? _client;
    private DevToolsSession? _page;
    private volatile bool _ready;
    private bool _failed;
    private bool _disposed;

    /// <summary>Whether the page has been set up and takes work directly.</summary>
    public bool IsReady => _ready;

    /// <summary>The browser's process id, or 0 before it started.</summary>
    public int BrowserProcessId => _browser?.ProcessId ?? 0;

    /// <summary>The browser's profile folder, or null before it started.</summary>
    public string? ProfileFolder => _browser?.ProfileFolder;

    /// <summary>The browser's private folder (profile and crash reports), or null before it started.</summary>
    public string? PrivateFolder => _browser?.PrivateFolder;

    /// <summary>The DevTools session id of the page, or null before it is attached.</summary>
    public string? SessionId => _page?.Id;

    /// <summary>The page's target id, which is also the id of its main frame; null before it is attached.</summary>
    public string? TargetId => _page?.TargetId;

    /// <summary>The connection to the browser, or null before it started.</summary>
    public DevToolsClient? Connection => _client;

    /// <summary>
    /// Starts the browser <paramref name="start"/> names, attaches to its page and runs its set-up before any
    /// waiting work; events and faults go to its handlers on the reader thread. Fails with
    /// <see cref="TimeoutException"/> when the page is not ready within the start timeout.
    /// </summary>
    public async Task StartAsync(PageStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var (options, handlers) = (start.Options, start.Handlers);
        var onWarning = handlers.Warning;
        var clientOptions = new DevToolsClientOptions(options.MaxDevToolsMessageBytes, TimeSpan.FromSeconds(options.CommandTimeoutSeconds), TimeProvider.System);
        var clientHandlers = new DevToolsHandlers(handlers.BrowserEvent, handlers.Closed, onWarning, handlers.Unanswered);
        for (var attempt = 0; ; attempt++)
        {
            var browser = BrowserProcess.Start(new BrowserLaunch(
                start.BrowserPath,
                start.Viewport.WidthPixels,
                start.Viewport.HeightPixels,
                options.KeptProfileFolder,
                onWarning,
                handlers.BrowserOutput,
                [.. options.ResolvesNoHosts ? [BrowserProcess.NoHostsFlag] : Array.Empty<string>(), .. options.ExtraBrowserFlags]));
            var connection = DevToolsClient.Connect(browser, clientOptions, clientHandlers);
            bool disposedMeanwhile;
            lock (_gate)
            {
                // Under the lock, so that this and Dispose cannot both miss each other and leave the browser running.
                _browser = browser;
                _client = connection;
                disposedMeanwhile = _disposed;
            }

            if (disposedMeanwhile)
            {
                browser.Dispose();
                return;
            }

            var startTimeout = TimeSpan.FromSeconds(options.StartTimeoutSeconds);
            try
            {
                await AttachAsync(connection, startTimeout, start.SetUp, handlers.PageEvent).WaitAsync(startTimeout).ConfigureAwait(false);
                break;
            }
            catch (Exception ex) when (ex is TimeoutException or DevToolsException { TimedOut: true })
            {
                throw new TimeoutException(With($"it did not answer within {options.StartTimeoutSeconds:0.###} s", browser.DescribeFailure(0)), ex);
            }
            catch (DevToolsException ex) when (connection.IsClosed)
            {
                // It went away before its page was ready: its exit code and its last words say why.
                var failure = browser.DescribeFailure(1);
                if (attempt == 0 && browser.KeptProfileFolder is { } kept && !BrowserShutdown.IsEnding)
                {
                    // A kept profile the browser will not start with is put aside, whole, for a fresh one.
                    browser.Dispose();
                    onWarning(SetAside(kept, failure));
                    continue;
                }

                throw new InvalidOperationException(With("it stopped at once", failure), ex);
            }
        }

        // Work asked for while the queue drains joins its end, so it keeps its order; the page counts as ready
        // only once the queue is empty.
        while (true)
        {
            List<(Action<PageSession> Run, Action? Drop)> waiting;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _ready = true;
                    break;
                }

                waiting = [.. _waiting];
                _waiting.Clear();
            }

            foreach (var (run, _) in waiting)
            {
                run(this);
            }
        }
    }

    /// <summary>Moves the kept profile <paramref name="folder"/> that the browser would not start with aside, and gives the line that says so.</summary>
    private static string SetAside(string folder, string failure)
    {
        try
        {
            var aside = BrowserProfile.MoveAside(folder, DateTime.Now);
            return With($"The browser would not start with its kept profile, so the profile was moved aside to {aside} and the page starts with a fresh one", failure);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return With($"The browser would not start with its kept profile {folder}, which could not be moved aside either ({ex.Message})", failure);
        }
    }

    /// <summary>A reason followed by what is known about it, if anything.</summary>
    internal static string With(string reason, string detail) => detail.Length == 0 ? reason : $"{reason}; {detail}";

    private async Task AttachAsync(DevToolsClient connection, TimeSpan startTimeout, Func<PageSession, Task> setUp, Action<DevToolsEvent> onPageEvent)
    {
        var targets = await connection.SendAsync(new TargetDomain.GetTargets(), timeout: startTimeout).ConfigureAwait(false);
        string? targetId = null;
        foreach (var info in targets.GetProperty("targetInfos").EnumerateArray())
        {
            if (info.GetProperty("type").GetString() == "page")
            {
                targetId = info.GetProperty("targetId").GetString();
                break;
            }
        }

        targetId ??= (await connection.SendAsync(new TargetDomain.CreateTarget("about:blank"), timeout: startTimeout).ConfigureAwait(false))
            .GetProperty("targetId").GetString();
        var attached = await connection.SendAsync(new TargetDomain.AttachToTarget(targetId!, Flatten: true), timeout: startTimeout).ConfigureAwait(false);
        _page = connection.Attach(attached.GetProperty("sessionId").GetString()!, targetId!, onPageEvent);
        await setUp(this).ConfigureAwait(false);
    }

    /// <summary>What went wrong with the browser, once it failed: its exit code and last stderr lines, or empty.</summary>
    public string DescribeFailure() => _browser?.DescribeFailure(0.2) ?? string.Empty;

    /// <summary>Marks the session as never becoming ready; waiting work is dropped.</summary>
    public void Fail()
    {
        List<(Action<PageSession> Run, Action? Drop)> waiting;
        lock (_gate)
        {
            _failed = true;
            waiting = [.. _waiting];
            _waiting.Clear();
        }

        foreach (var (_, drop) in waiting)
        {
            drop?.Invoke();
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> now if the page is ready, else once it is, in the order asked; if the page
    /// never becomes ready, <paramref name="drop"/> runs instead.
    /// </summary>
    public void WhenReady(Action<PageSession> action, Action? drop = null)
    {
        lock (_gate)
        {
            if (_failed)
            {
                drop?.Invoke();
                return;
            }

            if (!_ready)
            {
                _waiting.Add((action, drop));
                return;
            }
        }

        action(this);
    }

    /// <summary>Sends a command to the page and returns its result; with <paramref name="timeout"/> the caller times it itself.</summary>
    public Task<JsonElement> SendAsync(IDevToolsCommand command, TimeSpan? timeout = null) =>
        _page is { } page
            ? page.SendAsync(command, timeout)
            : Task.FromException<JsonElement>(new DevToolsException($"{command.Method}: the page is not attached"));

    /// <summary>Fails every command the page has not answered yet, with <paramref name="reason"/>.</summary>
    public void FailPending(string reason) => _page?.FailPending(reason);

    /// <summary>Sends a command to the page without waiting for its answer; a failure is ignored, and with <paramref name="reportTimeout"/> off so is its going unanswered.</summary>
    public void Post(IDevToolsCommand command, bool reportTimeout = true) => _page?.Post(command, reportTimeout);

    /// <summary>Writes the warnings for messages the connection skipped, once their burst has ended.</summary>
    public void ReportDrops() => _client?.ReportDrops();

    /// <summary>Closes the browser, if it started.</summary>
    public void Dispose()
    {
        BrowserProcess? browser;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            browser = _browser;
        }

        browser?.Dispose();
    }
}
