using System.Numerics;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.UI;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools;
using Porthole.WebView.Page;

namespace Porthole.WebView;

/// <summary>
/// A web page drawn inside this object's layout rectangle: headless Chromium renders it, and while the view is
/// shown it is a target of the event system like any other: the presses, moves, wheel and keys that no native
/// graphic or focus scope over it takes go to the page, every button with its modifiers and click count, Ctrl+C
/// and Ctrl+X put the page's selection on the system clipboard, and Ctrl+V pastes the clipboard's text. The browser starts on the
/// first operation and stops when the component is destroyed. DevTools traffic and frame decoding run on
/// their own threads; notifications, completions and the newest frame are taken in the per-frame step.
/// </summary>
public sealed class WebView : Graphic, IWebView, IChromiumPageListener, IPointerDownHandler, IPointerUpHandler, IPointerMoveHandler, IScrollHandler, IKeyHandler, ICursorSource
{
    /// <summary>CSS pixels per inch: a window of this density shows the page at scale 1.</summary>
    public const float CssPixelsPerInch = 96;

    /// <summary>Start of the debug line for what the browser writes to its stderr.</summary>
    public const string BrowserOutputLabel = "Browser: ";

    /// <summary>Wheel delta in CSS pixels for one wheel step.</summary>
    public const float WheelStepCssPixels = 100;

    private readonly MainThreadQueue _mainThread;
    private readonly DropTally _dropped;
    private readonly DropTally _droppedLines;
    private readonly BurstTally _refusals;
    private readonly WebViewInput _input;

    private UrlSchemes _schemes = new();
    private ChromiumPage? _page;
    private OnScreenState _onScreen;
    private FramePipeline? _frames;
    private string? _pendingUrl;
    private Texture2D? _texture;
    private PageViewport _viewport;
    private bool _multipleWindows;
    private bool _scriptWindows = true;
    private bool _pngFrames;
    private bool _unavailable;
    private double _showStartSeconds;
    private float _showDurationSeconds;
    private bool _fade;
    private ShowEdge _edge;
    private Action? _showCompletion;
    private EventSystem? _events;

    /// <inheritdoc />
    public event Action<IWebView, string>? PageStarted;

    /// <inheritdoc />
    public event Action<IWebView, int, string>? PageFinished;

    /// <inheritdoc />
    public event Action<IWebView, WebViewMessage>? MessageReceived;

    /// <inheritdoc />
    public event Action<IWebView, WebViewMessage>? NavigationRefused;

    /// <inheritdoc />
    public event Action<IWebView>? PageLost;

    /// <inheritdoc />
    public event Action<IWebView>? PageOnScreen;

    /// <summary>Creates the view; its browser starts on the first operation.</summary>
    public WebView()
    {
        _dropped = new DropTally("page messages", line => _mainThread!.Post(() => GameObject.Engine.Log.Warning(line)), TimeProvider.System);
        _droppedLines = new DropTally("page log lines: the main thread did not take them in time", line => _mainThread!.Post(() => GameObject.Engine.Log.Warning(line)), TimeProvider.System);
        _refusals = new BurstTally(more => $"Web view: refused {more} more navigations of the page to origins it may not show", line => GameObject.Engine.Log.Warning(line), TimeProvider.System);
        _mainThread = new MainThreadQueue();
        _input = new WebViewInput(this, _mainThread);
        Requests = new PageRequests(_mainThread.Post, (level, line) => GameObject.Engine.Log.Write(level, line, null));
    }

    /// <summary>The view's settings; they take effect when its browser starts.</summary>
    public WebViewOptions Options { get; set; } = new();

    /// <summary>Path of the browser binary; null looks in the known install paths, then on the PATH.</summary>
    public string? BrowserPath
    {
        get => Options.BrowserPath;
        set => Options = Options with { BrowserPath = value };
    }

    /// <inheritdoc />
    public bool IsShown { get; private set; }

    /// <inheritdoc />
    public PageRequests Requests { get; }

    /// <inheritdoc />
    public bool BackButtonEnabled { get; set; } = true;

    /// <summary>Page frames taken onto the texture so far.</summary>
    public long FramesShown { get; private set; }

    /// <summary>The texture holding the newest page frame, or null before the first frame.</summary>
    public Texture2D? PageTexture => _texture;

    /// <summary>Whether the browser is running (or starting).</summary>
    public bool IsBrowserRunning => _page is not null && !_unavailable && !_page.HasGivenUp;

    /// <summary>The pointer's shape the page asks for where the pointer last was over it (the arrow until it says otherwise).</summary>
    public CursorShape PageCursor { get; private set; }

    internal ChromiumPage? Page => _page;

    /// <summary>The page's frames on their way to the texture, for measuring.</summary>
    internal FramePipeline? Frames => _frames;

    /// <summary>The last frame taken onto the texture, for its timing: its pixels are handed back for later frames.</summary>
    internal DecodedFrame? LastFrame { get; private set; }

    /// <inheritdoc />
    /// <remarks>
    /// The navigation goes out in the next frame step, after every scheme and window setting asked for until
    /// then: a document that commits before the capture script knows the schemes would let their navigations
    /// through to the browser.
    /// </remarks>
    public void Load(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (EnsurePage() is not null)
        {
            _pendingUrl = WebViewUrl.Encode(url);
        }
    }

    /// <inheritdoc />
    public void SetBackgroundColor(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var png = a < 255;
        var page = EnsurePage();
        if (page is null)
        {
            return;
        }

        page.Commands.SetBackground(r, g, b, a);
        if (png != _pngFrames)
        {
            // JPEG frames carry no alpha; a see-through page needs PNG frames.
            _pngFrames = png;
            page.Commands.SetViewport(_viewport, _pngFrames);
        }
    }

    /// <inheritdoc />
    public void SetSupportMultipleWindows(bool enabled, bool allowWindowOpenFromScript)
    {
        _multipleWindows = enabled;
        _scriptWindows = allowWindowOpenFromScript;
        EnsurePage()?.Commands.SetCapture(_multipleWindows, _scriptWindows);
    }

    /// <inheritdoc />
    /// <remarks>The origin of every address given to <see cref="Load"/> is allowed already.</remarks>
    public void AllowOrigin(string origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        if (WebViewUrl.Origin(origin) is null)
        {
            throw new ArgumentException($"'{origin}' has no web origin", nameof(origin));
        }

        EnsurePage()?.Origins.Add(origin);
    }

    /// <inheritdoc />
    public void AddUrlScheme(string scheme)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(scheme);
        _schemes.Add(scheme);
        EnsurePage()?.Commands.SetCapture(_multipleWindows, _scriptWindows);
    }

    /// <inheritdoc />
    public void Show(bool fade, ShowEdge edge, float durationSeconds, Action? completion = null)
    {
        IsShown = true;
        _onScreen = OnScreenState.Waiting;
        _fade = fade;
        _edge = edge;
        _showDurationSeconds = Math.Max(0, durationSeconds);
        _showStartSeconds = GameObject.Engine.Time.UnscaledTimeSeconds;
        _showCompletion = completion;
    }

    /// <inheritdoc />
    public void Hide()
    {
        IsShown = false;
        _showCompletion = null;
        _input.ReleaseButtons();
    }

    /// <inheritdoc />
    public void EvaluateJavaScript(string script, Action<ScriptResultCode, string>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        var page = EnsurePage();
        if (page is null)
        {
            if (completion is not null)
            {
                _mainThread.Post(() => completion(ScriptResultCode.Failure, "no browser is running"));
            }

            return;
        }

        _ = page.Commands.Evaluate(script).ContinueWith(
            t =>
            {
                if (completion is not null)
                {
                    var (code, data) = t.Result;
                    _mainThread.Post(() => completion(code, data));
                }
            },
            TaskScheduler.Default);
    }

    /// <summary>
    /// Ends every browser of the app before the process does: the closes under way get a moment to finish, the rest
    /// are ended at once, and the profiles discarded meanwhile are removed; no browser starts after this.
    /// </summary>
    public static void EndAllBrowsers()
    {
        BrowserShutdown.WaitForClosed(BrowserShutdown.ExitWait);
        BrowserShutdown.EndAll();
    }

    /// <summary>Waits, off the frame loop, for every browser still closing; false when some were still closing at the timeout.</summary>
    public static bool WaitForClosedBrowsers(TimeSpan timeout) => BrowserShutdown.WaitForClosed(timeout);

    /// <inheritdoc />
    public override void AppendDrawCommands(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!IsShown || _texture is null)
        {
            return;
        }

        var screen = ScreenRect;
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        var progress = ShowProgress();
        var draw = ToDrawRect(list, screen);
        var offset = (1 - progress) * _edge switch
        {
            ShowEdge.Top => new Vector2(0, -draw.Height),
            ShowEdge.Bottom => new Vector2(0, draw.Height),
            ShowEdge.Left => new Vector2(-draw.Width, 0),
            ShowEdge.Right => new Vector2(draw.Width, 0),
            _ => Vector2.Zero,
        };
        var color = DrawnColor;
        if (_fade)
        {
            color = color.WithAlpha(color.A * progress);
        }

        list.Add(new DrawCommand(DrawCommandKind.Texture, draw.X + offset.X, draw.Y + offset.Y, draw.Width, draw.Height, color)
        {
            Texture = _texture,
            SourceRect = new LayoutRect(0, 0, _texture.Width, _texture.Height),
            Material = Material,
        });

        // The frame this list becomes is the first to show the page: said in the next step, which comes at once.
        if (_onScreen == OnScreenState.Waiting)
        {
            _onScreen = OnScreenState.Drawn;
            GameObject.Engine.Wake();
        }
    }

    void IChromiumPageListener.OnPageStarted(string url) => _mainThread.Post(() => PageStarted?.Invoke(this, url));

    void IChromiumPageListener.OnPageFinished(int statusCode, string url) => _mainThread.Post(() => PageFinished?.Invoke(this, statusCode, url));

    bool IChromiumPageListener.OnMessage(WebViewMessage message)
    {
        if (_mainThread.TryPost(() => MessageReceived?.Invoke(this, message), Bytes(message)))
        {
            return true;
        }

        _dropped.Dropped(message.RawText.Length, MainThreadReason);
        return false;
    }

    void IChromiumPageListener.OnMessagesDropped(long count, long bytes, string reason) => _dropped.Dropped(count, bytes, reason);

    void IChromiumPageListener.OnNavigationRefused(WebViewMessage navigation)
    {
        var posted = _mainThread.TryPost(
            () =>
            {
                if (_refusals.Count())
                {
                    GameObject.Engine.Log.Warning($"Web view: refused a navigation of the page to {GameObject.Engine.Log.CutPageText(navigation.RawText)}: not an origin it may show");
                }

                NavigationRefused?.Invoke(this, navigation);
            },
            Bytes(navigation));
        if (!posted)
        {
            _refusals.Count();
        }
    }

    void IChromiumPageListener.OnPageLost() => _mainThread.Post(() => PageLost?.Invoke(this));

    void IChromiumPageListener.OnError(string line) => _mainThread.Post(() => GameObject.Engine.Log.Error(line));

    void IChromiumPageListener.OnWarning(string line) => _mainThread.Post(() => GameObject.Engine.Log.Warning(line));

    void IChromiumPageListener.OnBrowserOutput(string line) =>
        LogLine(LogLevel.Debug, BrowserOutputLabel + line);

    void IChromiumPageListener.OnPageLog(LogLevel level, string line)
    {
        // The page's own crash is the view's news, not the page's chatter: it always goes in.
        if (level == LogLevel.Error)
        {
            _mainThread.Post(() => GameObject.Engine.Log.Write(level, line, null));
        }
        else
        {
            LogLine(level, line);
        }
    }

    void IChromiumPageListener.OnCursorChanged(CursorShape shape) => _mainThread.Post(() => PageCursor = shape);

    /// <inheritdoc />
    protected override void Update()
    {
        if (_onScreen == OnScreenState.Drawn)
        {
            _onScreen = OnScreenState.Told;
            PageOnScreen?.Invoke(this);
        }

        _mainThread.RunPending(ex => GameObject.Engine.Log.Write(LogLevel.Error, $"Web view: a notification handler failed: {ex.Message}", ex));
        _page?.Tick(GameObject.Engine.Time.UnscaledTimeSeconds, _mainThread.HasRoom);
        _dropped.ReportIfEnded();
        _droppedLines.ReportIfEnded();
        _refusals.ReportIfEnded();

        if (IsShown && _showCompletion is { } done && ShowProgress() >= 1)
        {
            _showCompletion = null;
            done();
        }

        if (_page is null || _unavailable)
        {
            return;
        }

        if (_pendingUrl is { } url)
        {
            _pendingUrl = null;
            _page.Commands.Navigate(url);
        }

        TakeFrame();
        var viewport = CurrentViewport();
        if (viewport != _viewport)
        {
            _viewport = viewport;
            _page.Commands.SetViewport(viewport, _pngFrames);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        var page = _page;
        (_page, _frames) = (null, null);
        if (page is null)
        {
            return;
        }

        // Closing waits for the browser; it runs off the frame loop, and process exit waits for it.
        BrowserShutdown.CloseInBackground(page.Dispose);
    }

    private ChromiumPage? EnsurePage()
    {
        if (_unavailable)
        {
            return null;
        }

        if (_page is not null)
        {
            return _page;
        }

        var options = Options;
        _mainThread.SetBounds(options.MaxQueuedMessages, options.MaxQueuedBytes);
        var factory = GameObject.Engine.Services.TryGet<WebViewFactory>(out var shared) ? shared : new WebViewFactory();
        var created = factory.Create(this, Requests, _schemes, options, CurrentViewport(), _pngFrames);
        (_page, _frames, _schemes, _viewport) = (created.Page, created.Frames, created.Schemes, created.Viewport);
        _frames.FrameReady = GameObject.Engine.Wake;
        if (created.WasEarly)
        {
            created.Page.Commands.SetCapture(_multipleWindows, _scriptWindows);
        }

        WatchStart(created.Page, created.Started);
        return created.Page;
    }

    private void WatchStart(ChromiumPage page, Task started) =>
        _ = started.ContinueWith(
            t =>
            {
                page.Fail();
                BrowserShutdown.CloseInBackground(page.Dispose);
                _mainThread.Post(() =>
                {
                    _unavailable = true;
                    GameObject.Engine.Log.Error($"Web view: the browser did not start: {t.Exception?.InnerException?.Message}");
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);

    /// <summary>Why a page message the main thread had no room for was dropped.</summary>
    internal const string MainThreadReason = "the main thread did not take them in time";

    /// <summary>Queues a line of the page's or the browser's for the log, or counts it as dropped when there is no room.</summary>
    private void LogLine(LogLevel level, string line)
    {
        if (!_mainThread.TryPost(() => GameObject.Engine.Log.Write(level, line, null), ItemBytes + (line.Length * sizeof(char))))
        {
            _droppedLines.Dropped(line.Length);
        }
    }

    /// <summary>What one queued item costs besides its text, in bytes (the closure, the queue slot, the strings' headers).</summary>
    private const int ItemBytes = 128;

    /// <summary>About how many bytes a queued message holds: its raw text, its parts and its arguments.</summary>
    private static long Bytes(WebViewMessage message)
    {
        long chars = message.RawText.Length + message.Path.Length + message.Scheme.Length;
        var items = ItemBytes * 2;
        if (message.Arguments is { } arguments)
        {
            foreach (var (name, value) in arguments)
            {
                chars += name.Length + value.Length;
                items += ItemBytes;
            }
        }

        return items + (chars * sizeof(char));
    }

    private PageViewport CurrentViewport()
    {
        var engine = GameObject.Engine;
        var scale = engine.Screen.Dpi > 0 ? engine.Screen.Dpi / CssPixelsPerInch : 1;
        var rect = GameObject.RectTransform is null ? new LayoutRect(0, 0, engine.Screen.Width, engine.Screen.Height) : ScreenRect;
        return new PageViewport(Math.Max(1, (int)MathF.Round(rect.Width)), Math.Max(1, (int)MathF.Round(rect.Height)), scale);
    }

    private float ShowProgress()
    {
        if (_showDurationSeconds <= 0)
        {
            return 1;
        }

        var elapsed = GameObject.Engine.Time.UnscaledTimeSeconds - _showStartSeconds;
        return (float)Math.Clamp(elapsed / _showDurationSeconds, 0, 1);
    }

    private void TakeFrame()
    {
        if (_frames?.TakeNext() is { } frame)
        {
            ShowFrame(frame);
        }
    }

    /// <summary>Copies a decoded frame into the page texture.</summary>
    internal void ShowFrame(DecodedFrame frame)
    {
        if (_texture is null || _texture.Width != frame.Width || _texture.Height != frame.Height)
        {
            // The texture keeps this frame's buffer for its own.
            _texture = new Texture2D("web view", frame.Width, frame.Height, frame.Pixels);
        }
        else
        {
            Buffer.BlockCopy(frame.Pixels, 0, _texture.Pixels, 0, frame.Pixels.Length);
            _texture.MarkChanged();

            // On the texture now: the buffer goes back for a later frame (the frame kept below keeps only its timing).
            _frames?.Buffers.Return(frame.Pixels);
        }

        LastFrame = frame;
        FramesShown++;
    }

    /// <inheritdoc />
    /// <remarks>A hidden view takes no pointer: what lies under it gets it.</remarks>
    public override bool Raycast(Vector2 screenPoint) => IsShown && base.Raycast(screenPoint);

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => _input.OnPointerDown(eventData);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => _input.OnPointerUp(eventData);

    /// <inheritdoc />
    public void OnPointerMove(PointerEventData eventData) => _input.OnPointerMove(eventData);

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData) => _input.OnScroll(eventData);

    /// <inheritdoc />
    public bool OnKey(InputEvent keyEvent) => _input.OnKey(keyEvent);

    /// <inheritdoc />
    public CursorShape? CursorAt(Vector2 screenPoint) => IsShown ? PageCursor : null;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        _mainThread.Queued = GameObject.Engine.Wake;
        _events = EventSystem.InstanceIn(GameObject.Engine);
        _events.AddKeyHandler(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        base.OnDisable();
        _events?.RemoveKeyHandler(this);
        _events = null;
        _input.ReleaseButtons();
    }

    /// <summary>The page, unless its browser did not start.</summary>
    internal ChromiumPage? PageForInput() => _unavailable ? null : _page;

    /// <summary>The page's viewport as last sized.</summary>
    internal PageViewport Viewport => _viewport;

    private enum OnScreenState
    {
        Hidden,
        Waiting,
        Drawn,
        Told,
    }
}
