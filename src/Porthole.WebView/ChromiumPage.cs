using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Porthole.WebView;

/// <summary>
/// One browser with one page, driven over DevTools: the page session, the typed commands the component sends,
/// and the routing of the page's events to the lifecycle tracker, the document interceptor, the console reader,
/// the frame pipeline and the binding. Events are read on the connection's reader thread and handed to
/// <see cref="IChromiumPageListener"/> there; the listener moves them to the main thread.
/// </summary>
internal sealed class ChromiumPage : IDisposable
{
    private readonly IChromiumPageListener _listener;
    private readonly UrlSchemes _schemes;
    private readonly PageSession _session = new();
    private readonly PageLifecycle _lifecycle;
    private readonly PageConsole _console;
    private readonly DocumentInterceptor _interceptor;
    private readonly WebViewOptions _options;
    private readonly DropTally _longMessages;
    private readonly BindingValve _valve;
    private volatile bool _disposed;

    /// <summary>Creates the page; nothing runs until <see cref="StartAsync"/>.</summary>
    public ChromiumPage(IChromiumPageListener listener, UrlSchemes schemes, WebViewOptions options, int decoderCount = 2)
    {
        _listener = listener;
        _schemes = schemes;
        _options = options;
        _longMessages = new DropTally($"page messages longer than {options.MaxPageMessageBytes / 1024} KB", listener.OnWarning, TimeProvider.System);
        var binding = new JsonObject { ["name"] = NavigationCaptureScript.BindingName };
        _valve = new BindingValve(
            () => _session.Post("Runtime.removeBinding", binding.DeepClone().AsObject()),
            () => _session.Post("Runtime.addBinding", binding.DeepClone().AsObject()));
        _lifecycle = new PageLifecycle(listener);
        _console = new PageConsole(listener);
        _interceptor = new DocumentInterceptor(listener, schemes, options.MaxPolicyDocumentBytes);
        Commands = new PageCommands(() => _session, schemes, listener);
        Frames = new FramePipeline(decoderCount, ex => _listener.OnError($"Web view: a page frame did not decode: {ex.Message}"));
    }

    /// <summary>Decoded frames.</summary>
    public FramePipeline Frames { get; }

    /// <summary>What the component asks of the page.</summary>
    public PageCommands Commands { get; }

    /// <summary>The browser's process id, or 0 before it started.</summary>
    public int BrowserProcessId => _session.BrowserProcessId;

    /// <summary>The browser's profile folder, or null before it started.</summary>
    public string? ProfileFolder => _session.ProfileFolder;

    /// <summary>The DevTools session of the page, for measuring raw commands.</summary>
    internal (DevToolsConnection Connection, string SessionId)? Session =>
        _session.Connection is { } c && _session.SessionId is { } s ? (c, s) : null;

    /// <summary>
    /// Finds and starts the browser, attaches to its page, turns on the domains used and starts the screencast;
    /// fails with <see cref="FileNotFoundException"/> when there is no browser.
    /// </summary>
    public Task StartAsync(PageViewport viewport, bool pngFrames)
    {
        var configuredBrowserPath = _options.BrowserPath;
        var browserPath = BrowserLocator.Find(configuredBrowserPath, Environment.GetEnvironmentVariable("PATH"))
            ?? throw new FileNotFoundException(configuredBrowserPath is null
                ? $"no browser found (looked in {string.Join(", ", BrowserLocator.KnownPaths)} and for {string.Join(", ", BrowserLocator.PathNames)} on the PATH); install chromium"
                : $"the configured browser '{configuredBrowserPath}' does not exist");
        return _session.StartAsync(browserPath, viewport, _options, OnEvent, OnClosed, _listener.OnWarning, s => SetUpAsync(s, viewport, pngFrames));
    }

    /// <summary>
    /// One frame step at <paramref name="nowSeconds"/> on the frame loop's clock: writes the warnings for bursts
    /// of drops that have ended, and lets page messages through again once <paramref name="messagesHaveRoom"/>.
    /// </summary>
    public void Tick(double nowSeconds, bool messagesHaveRoom)
    {
        _session.ReportDrops();
        _longMessages.ReportIfEnded();
        _valve.Tick(nowSeconds, messagesHaveRoom);
    }

    /// <summary>Marks the page as never becoming ready (no browser, or it did not start); waiting work is dropped.</summary>
    public void Fail() => _session.Fail();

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

    private async Task SetUpAsync(PageSession session, PageViewport viewport, bool pngFrames)
    {
        _lifecycle.Attach(session.TargetId!);
        await Task.WhenAll(
            session.SendAsync("Page.enable"),
            session.SendAsync("Page.setLifecycleEventsEnabled", new JsonObject { ["enabled"] = true }),
            session.SendAsync("Network.enable"),
            session.SendAsync("Runtime.enable"),
            session.SendAsync("Inspector.enable"),
            session.SendAsync("Runtime.addBinding", new JsonObject { ["name"] = NavigationCaptureScript.BindingName }),
            session.SendAsync("Fetch.enable", DocumentInterceptor.EnableParameters()),
            session.SendAsync("Emulation.setDeviceMetricsOverride", viewport.ToMetrics())).ConfigureAwait(false);
        PageCommands.StartScreencast(session, viewport, pngFrames);
    }

    private void OnClosed(string reason)
    {
        if (!_disposed)
        {
            _listener.OnError($"Web view: the browser stopped ({reason})");
        }
    }

    private void OnEvent(string method, string? sessionId, JsonElement p)
    {
        if (sessionId is null || sessionId != _session.SessionId)
        {
            return;
        }

        try
        {
            Route(method, p);
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // An event of an unexpected shape is skipped; the connection goes on.
            _listener.OnError($"Web view: could not read {method}: {ex.Message}");
        }
    }

    private void Route(string method, JsonElement p)
    {
        if (_lifecycle.Handle(method, p))
        {
            return;
        }

        switch (method)
        {
            case "Fetch.requestPaused":
                _interceptor.OnRequestPaused(_session, p);
                break;
            case "Page.screencastFrame":
                _session.Post("Page.screencastFrameAck", new JsonObject { ["sessionId"] = p.GetProperty("sessionId").GetInt32() });
                var paint = p.GetProperty("metadata").TryGetProperty("timestamp", out var ts) ? ts.GetDouble() : 0;
                Frames.Submit(p.GetProperty("data").GetString()!, paint);
                break;
            case "Runtime.consoleAPICalled":
                _console.OnConsoleCall(p);
                break;
            case "Runtime.exceptionThrown":
                _console.OnUncaughtException(p.GetProperty("exceptionDetails"));
                break;
            case "Runtime.bindingCalled" when p.GetProperty("name").GetString() == NavigationCaptureScript.BindingName:
                OnBindingCalled(p);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// A page message: only from the page's own contexts, in a registered scheme, and no longer than the limit.
    /// One that finds no room on the way to the main thread closes the valve, so the page stops sending for a while.
    /// </summary>
    private void OnBindingCalled(JsonElement p)
    {
        var payload = p.GetProperty("payload");
        if (_valve.IsClosed)
        {
            // Sent before the valve closed and still on its way: dropped like the one that closed it.
            _listener.OnMessageDropped(JsonMarshal.GetRawUtf8Value(payload).Length);
            return;
        }

        if (!_lifecycle.IsMainContext(p.GetProperty("executionContextId").GetInt32()))
        {
            return;
        }

        var length = JsonMarshal.GetRawUtf8Value(payload).Length;
        if (length > _options.MaxPageMessageBytes)
        {
            _longMessages.Dropped(length);
            return;
        }

        var report = WebViewUrl.Parse(payload.GetString());
        if (_schemes.Contains(report.Scheme) && !_listener.OnMessage(report))
        {
            _valve.Close();
        }
    }
}
