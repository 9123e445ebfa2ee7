using System.Text.Json;
using Porthole.Engine;
using Porthole.Files;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// One page in a browser of its own, driven over DevTools and kept going through faults: the page session, the
/// typed commands the component sends, and the routing of the page's events to the lifecycle tracker, the
/// document interceptor, the console reader, the frame pipeline, the binding and the cursor's reports. A
/// renderer that crashes has its page loaded again, and a browser that stops is started again with the page,
/// each after a wait that doubles and up to a number of times. Events are read on the connection's reader thread and handed to
/// <see cref="IChromiumPageListener"/> there; the listener moves them to the main thread. Waits are timed on
/// the frame loop's clock, in <see cref="Tick"/>.
/// </summary>
internal sealed class ChromiumPage : IDisposable
{
    /// <summary>How long without a fault makes the counts of restarts and reloads start over.</summary>
    internal const double CalmSeconds = 60;

    private readonly IChromiumPageListener _listener;
    private readonly UrlSchemes _schemes;
    private readonly PageLifecycle _lifecycle;
    private readonly PageConsole _console;
    private readonly DocumentInterceptor _interceptor;
    private readonly WebViewOptions _options;
    private readonly PageMessages _messages;
    private readonly IsolatedWorld _world = new();
    private readonly Lock _gate = new();
    private volatile PageSession _session = new();
    private string? _browserPath;
    private volatile bool _disposed;
    private volatile bool _givenUp;
    private long _nowBits = BitConverter.DoubleToInt64Bits(double.NegativeInfinity);

    private int _restarts;
    private double _lastStopSeconds = double.NegativeInfinity;
    private PageSession? _restart;
    private double _restartDueSeconds = double.NaN;

    private int _reloads;
    private double _lastCrashSeconds = double.NegativeInfinity;
    private bool _reloadWaiting;
    private int _reloadNavigation;
    private double _reloadDueSeconds = double.NaN;

    /// <summary>Creates the page, whose frames go to <paramref name="frames"/>; nothing runs until <see cref="StartAsync"/>.</summary>
    public ChromiumPage(IChromiumPageListener listener, UrlSchemes schemes, WebViewOptions options, IPageFrameSink frames)
    {
        _listener = listener;
        _schemes = schemes;
        _options = options;
        _lifecycle = new PageLifecycle(listener, Origins);
        _console = new PageConsole(listener);
        Commands = new PageCommands(() => _session, schemes, listener, options, _world, Origins);
        _interceptor = new DocumentInterceptor(listener, schemes, Origins, () => Commands.SinceUserInput, options.MaxPolicyDocumentBytes, options.ServedSite);
        _messages = new PageMessages(listener, schemes, _lifecycle, () => _session, () => Commands.SinceUserInput, options.MaxPageMessageBytes);
        Guard = new PageGuard(() => _session, listener, options);
        Commands.WaitsOnUser = () => Guard.WaitsOnUser;
        Frames = frames;
    }

    /// <summary>Where the page's frames go.</summary>
    public IPageFrameSink Frames { get; }

    /// <summary>What the component asks of the page.</summary>
    public PageCommands Commands { get; }

    /// <summary>The origins the main frame may show and take messages from: those of the addresses loaded, and those allowed.</summary>
    public PageOrigins Origins { get; } = new();

    /// <summary>The page's dialogs, downloads and permissions.</summary>
    public PageGuard Guard { get; }

    /// <summary>Whether the browser stopped more often than it may be started again, so the page is gone for good.</summary>
    public bool HasGivenUp => _givenUp;

    /// <summary>The browser's process id, or 0 while none runs.</summary>
    public int BrowserProcessId => _session.BrowserProcessId;

    /// <summary>The browser's profile folder, or null while none runs.</summary>
    public string? ProfileFolder => _session.ProfileFolder;

    /// <summary>The browser's private folder (profile and crash reports), or null while none runs.</summary>
    public string? PrivateFolder => _session.PrivateFolder;

    /// <summary>The DevTools session of the page, for measuring raw commands.</summary>
    internal (DevToolsClient Connection, string SessionId)? Session =>
        _session.Connection is { } c && _session.SessionId is { } s ? (c, s) : null;

    private double NowSeconds => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _nowBits));

    /// <summary>
    /// Finds and starts the browser, attaches to its page, turns on the domains used and starts the screencast;
    /// fails with <see cref="FileNotFoundException"/> when there is no browser, and with
    /// <see cref="TimeoutException"/> when it does not answer within the start timeout.
    /// </summary>
    public Task StartAsync(PageViewport viewport, bool pngFrames)
    {
        var configuredBrowserPath = _options.BrowserPath;
        _browserPath = BrowserLocator.Find(configuredBrowserPath, Environment.GetEnvironmentVariable("PATH"))
            ?? throw new FileNotFoundException(configuredBrowserPath is null
                ? $"no browser found (looked in {string.Join(", ", BrowserLocator.KnownPaths)} and for {string.Join(", ", BrowserLocator.PathNames)} on the PATH); install chromium"
                : $"the configured browser '{configuredBrowserPath}' does not exist");
        Commands.Frames = (viewport, pngFrames);
        return StartSessionAsync(_session, restoring: false);
    }

    /// <summary>Marks the page as never becoming ready (no browser, or it did not start); waiting work is dropped.</summary>
    public void Fail() => _session.Fail();

    /// <summary>
    /// One frame step at <paramref name="nowSeconds"/> on the frame loop's clock: writes the warnings for bursts
    /// of drops that have ended, lets page messages through again once <paramref name="messagesHaveRoom"/>, and
    /// starts a restart or a reload whose wait is over.
    /// </summary>
    public void Tick(double nowSeconds, bool messagesHaveRoom)
    {
        Interlocked.Exchange(ref _nowBits, BitConverter.DoubleToInt64Bits(nowSeconds));
        _session.ReportDrops();
        _messages.Tick(nowSeconds, messagesHaveRoom);
        Guard.Tick();
        PageSession? restart = null;
        string? reload = null;
        lock (_gate)
        {
            if (_restart is { } waiting)
            {
                if (double.IsNaN(_restartDueSeconds))
                {
                    _restartDueSeconds = nowSeconds + Delay(_restarts);
                }
                else if (nowSeconds >= _restartDueSeconds)
                {
                    (restart, _restart, _restartDueSeconds) = (waiting, null, double.NaN);
                }
            }

            if (_reloadWaiting)
            {
                if (double.IsNaN(_reloadDueSeconds))
                {
                    _reloadDueSeconds = nowSeconds + Delay(_reloads);
                }
                else if (nowSeconds >= _reloadDueSeconds)
                {
                    (_reloadWaiting, _reloadDueSeconds) = (false, double.NaN);

                    // A load the app asked for since the crash takes the reload's place.
                    reload = Commands.NavigationCount == _reloadNavigation ? PageAddress() : null;
                }
            }
        }

        if (restart is not null)
        {
            _ = Task.Run(() => RestartAsync(restart));
        }

        if (reload is not null)
        {
            Commands.Reload(reload);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _session.Dispose();
        Frames.Dispose();
    }

    private double Delay(int attempt) => _options.RecoveryDelaySeconds * Math.Pow(2, Math.Max(0, attempt - 1));

    /// <summary>The address to bring back after a fault: the page last loaded, else the one last asked for.</summary>
    private string? PageAddress() => _lifecycle.LastLoadedUrl ?? Commands.LastRequestedUrl;

    private Task StartSessionAsync(PageSession session, bool restoring) =>
        session.StartAsync(new PageStart(
            _browserPath!,
            Commands.Frames.Viewport,
            _options,
            new PageSessionHandlers(
                BrowserEvent: e => OnBrowserEvent(session, e),
                PageEvent: e => OnPageEvent(session, e),
                Closed: reason => OnClosed(session, reason),
                Warning: _listener.OnWarning,
                Unanswered: (method, timeout) => OnUnanswered(session, method, timeout),
                BrowserOutput: _listener.OnBrowserOutput),
            s => SetUpAsync(s, restoring)));

    private async Task SetUpAsync(PageSession session, bool restoring)
    {
        _lifecycle.Attach(session.TargetId!);
        _world.Attach(session.TargetId!);
        _messages.Reset();
        var (viewport, pngFrames) = Commands.Frames;
        await Task.WhenAll(
            session.SendAsync(new PageDomain.Enable()),
            session.SendAsync(new PageDomain.SetLifecycleEventsEnabled(true)),
            session.SendAsync(new NetworkDomain.Enable()),
            session.SendAsync(new RuntimeDomain.Enable()),
            session.SendAsync(new InspectorDomain.Enable()),
            session.SendAsync(new RuntimeDomain.AddBinding(NavigationCaptureScript.BindingName)),

            // The cursor's binding exists only in the app's own world, so no script of the page can call it.
            session.SendAsync(new RuntimeDomain.AddBinding(CursorScript.BindingName, IsolatedWorld.Name)),
            session.SendAsync(new PageDomain.AddScriptToEvaluateOnNewDocument(CursorScript.Source, IsolatedWorld.Name, RunImmediately: true)),
            session.SendAsync(new PageDomain.AddScriptToEvaluateOnNewDocument(ScriptResources.BrowserShortcuts, IsolatedWorld.Name, RunImmediately: true)),
            session.SendAsync(_interceptor.Enable),
            Guard.SetUpAsync(session),
            session.SendAsync(viewport.ToMetrics())).ConfigureAwait(false);
        PageCommands.StartScreencast(session, viewport, pngFrames);

        // Whatever the last browser's page said of the cursor is gone with it.
        _listener.OnCursorChanged(CursorShape.Arrow);
        if (restoring)
        {
            Commands.Restore(session, PageAddress());
        }
    }

    private async Task RestartAsync(PageSession session)
    {
        try
        {
            await StartSessionAsync(session, restoring: true).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Whatever keeps the browser from starting again counts as one more stop.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LoseBrowser(session, $"the browser did not start again: {ex.Message}");
        }
    }

    private void OnClosed(PageSession session, string reason)
    {
        // A browser that stops before its page is ready fails its start, which reports it.
        if (session.IsReady)
        {
            LoseBrowser(session, PageSession.With($"the browser stopped ({reason})", session.DescribeFailure()));
        }
    }

    private void OnUnanswered(PageSession session, string method, TimeSpan timeout)
    {
        if (session.IsReady && session == _session && !_disposed && !Guard.WaitsOnUser)
        {
            _listener.OnError($"Web view: the browser did not answer {method} within {timeout.TotalSeconds:0.###} s");
        }
    }

    /// <summary>
    /// The browser of <paramref name="session"/> is gone: one error line, what it was doing fails, and a new
    /// browser takes its place after a wait, unless it stopped too often in a row.
    /// </summary>
    private void LoseBrowser(PageSession session, string what)
    {
        PageSession fresh;
        bool giveUp;
        int stops;
        lock (_gate)
        {
            if (_disposed || session != _session || BrowserShutdown.IsEnding)
            {
                return;
            }

            var now = NowSeconds;
            if (now - _lastStopSeconds > CalmSeconds)
            {
                _restarts = 0;
            }

            _lastStopSeconds = now;
            giveUp = _restarts >= _options.MaxBrowserRestarts;
            stops = ++_restarts;
            fresh = new PageSession();
            _session = fresh;
            _reloadWaiting = false;
            if (giveUp)
            {
                _givenUp = true;
            }
            else
            {
                (_restart, _restartDueSeconds) = (fresh, double.NaN);
            }
        }

        _listener.OnError(giveUp ? $"Web view: {what}; it stopped {stops} times in a row, so it is not started again" : $"Web view: {what}");
        _listener.OnPageLost();
        Guard.PageLost();
        session.Fail();
        BrowserShutdown.CloseInBackground(session.Dispose);
        if (giveUp)
        {
            fresh.Fail();
        }
    }

    /// <summary>The page's renderer crashed: what the page was doing fails, and the page loads again after a wait, unless it crashed too often in a row.</summary>
    private void OnCrashed(PageSession session)
    {
        session.FailPending("the page's renderer stopped");
        Guard.PageLost();
        int crashes;
        lock (_gate)
        {
            var now = NowSeconds;
            if (now - _lastCrashSeconds > CalmSeconds)
            {
                _reloads = 0;
            }

            _lastCrashSeconds = now;
            crashes = ++_reloads;
            _reloadWaiting = crashes <= _options.MaxPageReloads;
            (_reloadDueSeconds, _reloadNavigation) = (double.NaN, Commands.NavigationCount);
        }

        _listener.OnPageLost();
        if (crashes > _options.MaxPageReloads)
        {
            _listener.OnError($"Web view: the page crashed {crashes} times in a row, so it is not loaded again");
        }
    }

    /// <summary>An event of the browser itself: the one that matters is its letting go of the page's session.</summary>
    private void OnBrowserEvent(PageSession session, DevToolsEvent e)
    {
        if (_disposed || session != _session || e.SessionId is not null)
        {
            return;
        }

        if (e.Method == TargetDomain.DetachedFromTarget && e.Fault is { } fault)
        {
            // An event of an unexpected shape is skipped; the connection goes on.
            _listener.OnError($"Web view: could not read {e.Method}: {fault}");
        }
        else if (e.Data is TargetDomain.DetachedFromTargetEvent detached && detached.SessionId == session.SessionId)
        {
            LoseBrowser(session, "the browser let go of its page");
        }
    }

    private void OnPageEvent(PageSession session, DevToolsEvent e)
    {
        if (_disposed || session != _session)
        {
            return;
        }

        var method = e.Method;
        if (e.Fault is { } fault)
        {
            // An event of an unexpected shape is skipped; the connection goes on.
            _listener.OnError($"Web view: could not read {method}: {fault}");
            return;
        }

        try
        {
            switch (e.Data)
            {
                case InspectorDomain.TargetCrashedEvent crashed:
                    _lifecycle.Handle(crashed);
                    OnCrashed(session);
                    break;
                case InspectorDomain.DetachedEvent detached:
                    LoseBrowser(session, $"the page was detached ({detached.Reason ?? "no reason given"})");
                    break;
                default:
                    Route(session, e);
                    break;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // An event of an unexpected shape is skipped; the connection goes on.
            _listener.OnError($"Web view: could not read {method}: {ex.Message}");
        }
    }

    private void Route(PageSession session, DevToolsEvent e)
    {
        var (method, p, data) = (e.Method, e.Params, e.Data);
        _world.Observe(data);
        if (data is PageDomain.FrameNavigatedEvent { Frame.ParentId: null })
        {
            // A new document under the pointer: its script says its shape once the pointer moves.
            _listener.OnCursorChanged(CursorShape.Arrow);
        }

        if (Guard.Handle(session, e) || _lifecycle.Handle(data))
        {
            return;
        }

        switch (data)
        {
            case PageDomain.ScreencastFrameEvent frame:
                session.Post(new PageDomain.ScreencastFrameAck(frame.SessionId), reportTimeout: false);
                Frames.Submit(frame.Data, frame.Metadata.Timestamp ?? 0);
                return;
            case RuntimeDomain.ConsoleApiCalledEvent call:
                _console.OnConsoleCall(call);
                return;
            case RuntimeDomain.ExceptionThrownEvent thrown:
                _console.OnUncaughtException(thrown.ExceptionDetails);
                return;
            case FetchDomain.RequestPausedEvent paused:
                _interceptor.OnRequestPaused(session, paused);
                return;
        }

        switch (method)
        {
            case RuntimeDomain.BindingCalled when p.GetProperty("name").GetString() == NavigationCaptureScript.BindingName:
                _messages.OnBindingCalled(p);
                break;
            case RuntimeDomain.BindingCalled when p.GetProperty("name").GetString() == CursorScript.BindingName:
                // Only the app's own world has this binding; a report of no shape we know is skipped.
                if (CursorScript.Parse(p.GetProperty("payload").GetString()) is { } shape)
                {
                    _listener.OnCursorChanged(shape);
                }

                break;
            default:
                break;
        }
    }
}
