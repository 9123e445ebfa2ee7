using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Porthole.Engine;

namespace Porthole.WebView;

/// <summary>
/// One browser with one page, driven over DevTools. Lifecycle, scheme and frame events are read on the
/// connection's reader thread and handed to <see cref="IChromiumPageListener"/> there; the listener moves them
/// to the main thread. Commands asked for before the page is ready wait, in order, until it is.
/// </summary>
internal sealed class ChromiumPage : IDisposable
{
    private const string ObjectGroup = "porthole-webview";

    /// <summary>The policy added to every document: frames load only web, data and blob addresses.</summary>
    private const string FramePolicy = "frame-src * data: blob:";

    /// <summary>Start of the log line for the page's console.error (and failed console.assert).</summary>
    internal const string ConsoleErrorLabel = "Page console error: ";

    /// <summary>Start of the log line for the page's console.warn.</summary>
    internal const string ConsoleWarningLabel = "Page console warning: ";

    /// <summary>Start of the log line for an exception the page did not catch.</summary>
    internal const string ScriptErrorLabel = "Page script error: ";

    /// <summary>Start of the log line for a page whose renderer process died.</summary>
    internal const string CrashLabel = "Page crashed: ";

    /// <summary>The most characters of page text in one log line, so a page cannot flood the log.</summary>
    internal const int PageTextLength = 500;

    /// <summary>The most characters of a page address in one log line.</summary>
    internal const int PageUrlLength = 200;

    private readonly IChromiumPageListener _listener;
    private readonly Lock _gate = new();
    private readonly List<(Action<DevToolsConnection, string> Run, Action? Drop)> _waiting = [];
    private readonly Dictionary<string, int> _statusByLoader = new(StringComparer.Ordinal);
    private BrowserProcess? _browser;
    private string? _sessionId;
    private string? _mainFrameId;

    // The page's own script contexts (its main frame's default worlds), read and written on the reader thread
    // only: scheme reports from any other context, such as an embedded third-party frame, are not trusted.
    private readonly HashSet<int> _mainContexts = [];
    private string _mainUrl = string.Empty;
    private string? _captureScriptId;
    private static readonly TimeSpan _captureWaitLimit = TimeSpan.FromSeconds(5);

    private Task _captureUpdate = Task.CompletedTask;
    private volatile string[] _schemes = [];
    private bool _ready;
    private bool _failed;
    private volatile bool _disposed;

    /// <summary>Creates the page; nothing runs until <see cref="StartAsync"/>.</summary>
    public ChromiumPage(IChromiumPageListener listener, int decoderCount = 2)
    {
        _listener = listener;
        Frames = new FramePipeline(decoderCount, ex => _listener.OnError($"Web view: a page frame did not decode: {ex.Message}"));
    }

    /// <summary>Decoded frames.</summary>
    public FramePipeline Frames { get; }

    /// <summary>The browser's process id, or 0 before it started.</summary>
    public int BrowserProcessId => _browser?.ProcessId ?? 0;

    /// <summary>The browser's profile folder, or null before it started.</summary>
    public string? ProfileFolder => _browser?.ProfileFolder;

    /// <summary>The DevTools session of the page, for measuring raw commands.</summary>
    internal (DevToolsConnection Connection, string SessionId)? Session => _browser is { } b && _sessionId is { } s ? (b.Connection, s) : null;

    /// <summary>
    /// Finds and starts the browser, attaches to its page, turns on the domains used and starts the screencast;
    /// fails with <see cref="FileNotFoundException"/> when there is no browser.
    /// </summary>
    public async Task StartAsync(string? configuredBrowserPath, PageViewport viewport, bool pngFrames)
    {
        var browserPath = BrowserLocator.Find(configuredBrowserPath, Environment.GetEnvironmentVariable("PATH"))
            ?? throw new FileNotFoundException(configuredBrowserPath is null
                ? $"no browser found (looked in {string.Join(", ", BrowserLocator.KnownPaths)} and for {string.Join(", ", BrowserLocator.PathNames)} on the PATH); install chromium"
                : $"the configured browser '{configuredBrowserPath}' does not exist");
        var browser = BrowserProcess.Start(browserPath, viewport.WidthPixels, viewport.HeightPixels, OnEvent, OnClosed);
        bool disposedMeanwhile;
        lock (_gate)
        {
            // Under the lock, so that this and Dispose cannot both miss each other and leave the browser running.
            _browser = browser;
            disposedMeanwhile = _disposed;
        }

        if (disposedMeanwhile)
        {
            browser.Dispose();
            return;
        }

        var connection = browser.Connection;
        var targets = await connection.SendAsync("Target.getTargets").ConfigureAwait(false);
        string? targetId = null;
        foreach (var info in targets.GetProperty("targetInfos").EnumerateArray())
        {
            if (info.GetProperty("type").GetString() == "page")
            {
                targetId = info.GetProperty("targetId").GetString();
                break;
            }
        }

        targetId ??= (await connection.SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" }).ConfigureAwait(false))
            .GetProperty("targetId").GetString();
        var attached = await connection.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = targetId, ["flatten"] = true }).ConfigureAwait(false);
        var session = attached.GetProperty("sessionId").GetString()!;
        _mainFrameId = targetId;
        _sessionId = session;
        await Task.WhenAll(
            connection.SendAsync("Page.enable", null, session),
            connection.SendAsync("Page.setLifecycleEventsEnabled", new JsonObject { ["enabled"] = true }, session),
            connection.SendAsync("Network.enable", null, session),
            connection.SendAsync("Runtime.enable", null, session),
            connection.SendAsync("Inspector.enable", null, session),
            connection.SendAsync("Runtime.addBinding", new JsonObject { ["name"] = NavigationCaptureScript.BindingName }, session),
            connection.SendAsync("Fetch.enable", new JsonObject { ["patterns"] = new JsonArray(new JsonObject { ["resourceType"] = "Document", ["requestStage"] = "Response" }) }, session),
            connection.SendAsync("Emulation.setDeviceMetricsOverride", viewport.ToMetrics(), session)).ConfigureAwait(false);
        StartScreencast(connection, session, viewport, pngFrames);
        // Commands asked for while the queue drains join its end, so they keep their order; the page counts as
        // ready only once the queue is empty.
        while (true)
        {
            List<(Action<DevToolsConnection, string> Run, Action? Drop)> waiting;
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
                run(connection, session);
            }
        }
    }

    /// <summary>Marks the page as never becoming ready (no browser, or it did not start); waiting work is dropped.</summary>
    public void Fail()
    {
        List<(Action<DevToolsConnection, string> Run, Action? Drop)> waiting;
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
    public void WhenReady(Action<DevToolsConnection, string> action, Action? drop = null)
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

        action(_browser!.Connection, _sessionId!);
    }

    /// <summary>Navigates the page.</summary>
    public void Navigate(string url) =>
        WhenReady((c, s) =>
        {
            // In line after the capture updates asked for before it, so the new document starts with them in
            // place, and after any earlier navigation, so the last one asked for wins.
            lock (_gate)
            {
                // A capture update that never completes must not hold the page back for good.
                _captureUpdate = _captureUpdate.WaitAsync(_captureWaitLimit).ContinueWith(
                    _ => Report(c.SendAsync("Page.navigate", new JsonObject { ["url"] = url }, s), "Page.navigate"),
                    TaskScheduler.Default);
            }
        });

    /// <summary>Installs (or updates) the navigation capture for the given schemes and window settings.</summary>
    public void SetCapture(IReadOnlyList<string> schemes, bool multipleWindows, bool scriptWindows)
    {
        var script = NavigationCaptureScript.Build(schemes, multipleWindows, scriptWindows);
        _schemes = [.. schemes.Select(x => x.ToLowerInvariant())];
        WhenReady((c, s) =>
        {
            // One capture script at a time: each update replaces the one added before, in the order asked.
            lock (_gate)
            {
                _captureUpdate = _captureUpdate.ContinueWith(
                    async _ =>
                    {
                        try
                        {
                            // The new script goes in before the old one comes out, so no document can start
                            // between the two without a capture. Where both run, the second only updates
                            // the settings of the first.
                            var added = await c.SendAsync("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = script, ["runImmediately"] = true }, s).ConfigureAwait(false);
                            if (_captureScriptId is { } previous)
                            {
                                c.Post("Page.removeScriptToEvaluateOnNewDocument", new JsonObject { ["identifier"] = previous }, s);
                            }

                            _captureScriptId = added.GetProperty("identifier").GetString();
                        }
                        catch (DevToolsException ex)
                        {
                            _listener.OnError($"Web view: the scheme capture was not installed: {ex.Message}");
                        }
                    },
                    TaskScheduler.Default).Unwrap();
            }
        });
    }

    /// <summary>Sets the colour behind the page; alpha in 0..255.</summary>
    public void SetBackground(byte r, byte g, byte b, byte a) =>
        WhenReady((c, s) => c.Post(
            "Emulation.setDefaultBackgroundColorOverride",
            new JsonObject { ["color"] = new JsonObject { ["r"] = r, ["g"] = g, ["b"] = b, ["a"] = a / 255.0 } },
            s));

    /// <summary>Sets the CSS viewport and restarts the screencast at the new size.</summary>
    public void SetViewport(PageViewport viewport, bool pngFrames) =>
        WhenReady((c, s) =>
        {
            c.Post("Emulation.setDeviceMetricsOverride", viewport.ToMetrics(), s);
            c.Post("Page.stopScreencast", null, s);
            StartScreencast(c, s, viewport, pngFrames);
        });

    /// <summary>Sends one input event (an Input.dispatch* command) to the page.</summary>
    public void DispatchInput(string method, JsonObject parameters) => WhenReady((c, s) => c.Post(method, parameters, s));

    /// <summary>
    /// Evaluates a script; the task gives the result code and the result as text (strings as they are, other
    /// values as JSON, undefined as empty) or the error message. The script's text reaches the page only as a
    /// JSON string passed to an indirect eval, so it never changes the wrapper around it.
    /// </summary>
    public Task<(ScriptResultCode Code, string Data)> EvaluateAsync(string script)
    {
        var expression =
            "(async () => { try { const v = await (0, eval)(" + JsonSerializer.Serialize(script) + "); " +
            "return { ok: true, v: typeof v === 'string' ? v : (v === undefined ? '' : (typeof v === 'function' || typeof v === 'symbol' ? String(v) : JSON.stringify(v))) }; } " +
            "catch (e) { return { ok: false, v: (e && e.name ? e.name + ': ' : '') + (e && e.message !== undefined ? e.message : String(e)) }; } })()";
        var completion = new TaskCompletionSource<(ScriptResultCode, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        WhenReady((c, s) =>
        {
            var parameters = new JsonObject
            {
                ["expression"] = expression,
                ["returnByValue"] = true,
                ["awaitPromise"] = true,
                ["objectGroup"] = ObjectGroup,
            };
            _ = c.SendAsync("Runtime.evaluate", parameters, s).ContinueWith(
                t =>
                {
                    if (!t.IsCompletedSuccessfully)
                    {
                        completion.TrySetResult((ScriptResultCode.Failure, t.Exception?.InnerException?.Message ?? "the script did not run"));
                        return;
                    }

                    try
                    {
                        completion.TrySetResult(ReadResult(t.Result));
                    }
                    catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException or System.Text.Json.JsonException)
                    {
                        // A result of a shape we do not know still answers the caller, as a failure.
                        completion.TrySetResult((ScriptResultCode.Failure, $"unreadable script result: {ex.Message}"));
                    }
                    if (t.Result.TryGetProperty("exceptionDetails", out _))
                    {
                        c.Post("Runtime.releaseObjectGroup", new JsonObject { ["objectGroup"] = ObjectGroup }, s);
                    }
                },
                TaskScheduler.Default);
        },
        () => completion.TrySetResult((ScriptResultCode.Failure, "no browser is running")));
        return completion.Task;
    }

    /// <inheritdoc />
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
        Frames.Dispose();
    }

    private static (ScriptResultCode, string) ReadResult(JsonElement result)
    {
        if (result.TryGetProperty("exceptionDetails", out var details))
        {
            var text = details.TryGetProperty("exception", out var ex) && ex.TryGetProperty("description", out var d) ? d.GetString() : details.GetProperty("text").GetString();
            return (ScriptResultCode.Failure, text ?? "the script failed");
        }

        var value = result.GetProperty("result").GetProperty("value");
        var ok = value.GetProperty("ok").GetBoolean();
        var data = value.GetProperty("v").GetString() ?? string.Empty;
        return (ok ? ScriptResultCode.Success : ScriptResultCode.Failure, data);
    }

    private static void StartScreencast(DevToolsConnection connection, string session, PageViewport viewport, bool pngFrames)
    {
        var parameters = new JsonObject
        {
            ["format"] = pngFrames ? "png" : "jpeg",
            ["maxWidth"] = viewport.WidthPixels,
            ["maxHeight"] = viewport.HeightPixels,
            ["everyNthFrame"] = 1,
        };
        if (!pngFrames)
        {
            parameters["quality"] = 80;
        }

        connection.Post("Page.startScreencast", parameters, session);
    }

    private void Report(Task task, string what) =>
        _ = task.ContinueWith(t => _listener.OnError($"Web view: {what} failed: {t.Exception?.InnerException?.Message}"), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    private void OnClosed(string reason)
    {
        if (!_disposed)
        {
            _listener.OnError($"Web view: the browser stopped ({reason})");
        }
    }

    private void OnEvent(string method, string? sessionId, JsonElement p)
    {
        if (sessionId is null || sessionId != _sessionId)
        {
            return;
        }

        try
        {
            HandleEvent(method, sessionId, p);
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // An event of an unexpected shape is skipped; the connection goes on.
            _listener.OnError($"Web view: could not read {method}: {ex.Message}");
        }
    }

    private void HandleEvent(string method, string sessionId, JsonElement p)
    {
        switch (method)
        {
            case "Fetch.requestPaused":
                OnDocumentResponse(sessionId, p);
                break;
            case "Page.screencastFrame":
                _browser?.Connection.Post("Page.screencastFrameAck", new JsonObject { ["sessionId"] = p.GetProperty("sessionId").GetInt32() }, sessionId);
                var paint = p.GetProperty("metadata").TryGetProperty("timestamp", out var ts) ? ts.GetDouble() : 0;
                Frames.Submit(p.GetProperty("data").GetString()!, paint);
                break;
            case "Runtime.executionContextCreated":
                var context = p.GetProperty("context");
                if (context.TryGetProperty("auxData", out var aux)
                    && aux.TryGetProperty("frameId", out var contextFrame) && contextFrame.GetString() == _mainFrameId
                    && aux.TryGetProperty("isDefault", out var isDefault) && isDefault.GetBoolean())
                {
                    _mainContexts.Add(context.GetProperty("id").GetInt32());
                }

                break;
            case "Runtime.executionContextDestroyed":
                _mainContexts.Remove(p.GetProperty("executionContextId").GetInt32());
                break;
            case "Runtime.executionContextsCleared":
                _mainContexts.Clear();
                break;
            case "Runtime.consoleAPICalled":
                OnConsoleCall(p);
                break;
            case "Runtime.exceptionThrown":
                OnUncaughtException(p.GetProperty("exceptionDetails"));
                break;
            case "Inspector.targetCrashed":
                _listener.OnPageLog(LogLevel.Error, CrashLabel + "the renderer process stopped while showing " + PageText(_mainUrl, PageUrlLength));
                break;
            case "Runtime.bindingCalled" when p.GetProperty("name").GetString() == NavigationCaptureScript.BindingName:
                var report = WebViewUrl.Parse(p.GetProperty("payload").GetString());
                if (_mainContexts.Contains(p.GetProperty("executionContextId").GetInt32()) && Array.IndexOf(_schemes, report.Scheme) >= 0)
                {
                    _listener.OnMessage(report);
                }

                break;
            case "Network.requestWillBeSent" when IsMainDocument(p) && p.GetProperty("requestId").GetString() == p.GetProperty("loaderId").GetString():
                _listener.OnPageStarted(p.GetProperty("request").GetProperty("url").GetString() ?? string.Empty);
                break;
            case "Network.responseReceived" when IsMainDocument(p):
                _statusByLoader[p.GetProperty("loaderId").GetString() ?? string.Empty] = p.GetProperty("response").GetProperty("status").GetInt32();
                break;
            case "Page.frameNavigated" when !p.GetProperty("frame").TryGetProperty("parentId", out _):
                _mainUrl = p.GetProperty("frame").GetProperty("url").GetString() ?? string.Empty;
                break;
            case "Page.lifecycleEvent" when p.GetProperty("name").GetString() == "load" && p.GetProperty("frameId").GetString() == _mainFrameId:
                if (_statusByLoader.Remove(p.GetProperty("loaderId").GetString() ?? string.Empty, out var status)
                    && !_mainUrl.StartsWith("chrome-error:", StringComparison.Ordinal))
                {
                    _listener.OnPageFinished(status, _mainUrl);
                }

                break;
            default:
                break;
        }
    }

    /// <summary>The page's console.error and failed console.assert are warnings of the app; console.warn is debug detail.</summary>
    private void OnConsoleCall(JsonElement p)
    {
        var (level, label, prefix) = p.GetProperty("type").GetString() switch
        {
            "error" => (LogLevel.Warning, ConsoleErrorLabel, string.Empty),
            "assert" => (LogLevel.Warning, ConsoleErrorLabel, "Assertion failed: "),
            "warning" => (LogLevel.Debug, ConsoleWarningLabel, string.Empty),
            _ => (LogLevel.Info, null, string.Empty),
        };
        if (label is null)
        {
            return;
        }

        var text = new StringBuilder(prefix);
        if (p.TryGetProperty("args", out var args))
        {
            foreach (var arg in args.EnumerateArray())
            {
                if (text.Length > PageTextLength)
                {
                    break;
                }

                if (text.Length > prefix.Length)
                {
                    text.Append(' ');
                }

                text.Append(Describe(arg));
            }
        }

        _listener.OnPageLog(level, label + PageText(text.ToString(), PageTextLength));
    }

    /// <summary>An uncaught exception (or unhandled rejection) as the browser's console shows it, with where it was thrown.</summary>
    private void OnUncaughtException(JsonElement details)
    {
        var text = details.TryGetProperty("text", out var t) ? t.GetString() ?? string.Empty : string.Empty;
        if (details.TryGetProperty("exception", out var exception))
        {
            // An error's description is its message followed by its stack; the first line is the message.
            var thrown = exception.TryGetProperty("description", out var d) && d.GetString() is { } description
                ? description.Split('\n', 2)[0]
                : Describe(exception);
            text = text.Length == 0 ? thrown : $"{text} {thrown}";
        }

        var url = details.TryGetProperty("url", out var u) ? u.GetString() : null;
        if (string.IsNullOrEmpty(url)
            && details.TryGetProperty("stackTrace", out var stack)
            && stack.GetProperty("callFrames").EnumerateArray().FirstOrDefault() is { ValueKind: JsonValueKind.Object } top)
        {
            url = top.GetProperty("url").GetString();
        }

        // The place stays readable after a long message; a long address (a data URL, say) is cut on its own.
        var line = details.TryGetProperty("lineNumber", out var n) ? n.GetInt32() + 1 : 0;
        var where = string.IsNullOrEmpty(url) ? string.Empty : $" ({PageText(url, PageUrlLength)}:{line})";
        _listener.OnPageLog(LogLevel.Warning, ScriptErrorLabel + PageText(text, PageTextLength) + where);
    }

    /// <summary>A console argument or thrown value as text: strings as they are, numbers and the like as written, objects by their description.</summary>
    private static string Describe(JsonElement remoteObject)
    {
        if (remoteObject.TryGetProperty("unserializableValue", out var unserializable))
        {
            return unserializable.GetString() ?? string.Empty;
        }

        if (remoteObject.TryGetProperty("value", out var value))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : value.GetRawText();
        }

        if (remoteObject.TryGetProperty("description", out var description))
        {
            return description.GetString() ?? string.Empty;
        }

        return remoteObject.TryGetProperty("type", out var type) ? type.GetString() ?? string.Empty : string.Empty;
    }

    /// <summary>
    /// Page text for one log line: line breaks and other control characters become spaces, and anything past
    /// <paramref name="maxLength"/> characters is cut off with an ellipsis.
    /// </summary>
    internal static string PageText(string text, int maxLength)
    {
        var length = text.Length;
        if (length > maxLength)
        {
            length = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        }

        var into = new StringBuilder(length + 1);
        foreach (var c in text.AsSpan(0, length))
        {
            into.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? ' ' : c);
        }

        if (length < text.Length)
        {
            into.Append('…');
        }

        return into.ToString();
    }

    /// <summary>
    /// Every document response stops here: a server redirect to a registered scheme is refused (the page stays as
    /// it was) and delivered as a message; other redirects go on, and documents go on with the frame policy added.
    /// </summary>
    private void OnDocumentResponse(string sessionId, JsonElement p)
    {
        var requestId = p.GetProperty("requestId").GetString();
        string? location = null;
        if (p.TryGetProperty("responseStatusCode", out var status) && status.GetInt32() is >= 300 and < 400
            && p.TryGetProperty("responseHeaders", out var headers))
        {
            foreach (var header in headers.EnumerateArray())
            {
                if (string.Equals(header.GetProperty("name").GetString(), "location", StringComparison.OrdinalIgnoreCase))
                {
                    location = header.GetProperty("value").GetString();
                }
            }
        }

        var message = location is null ? null : WebViewUrl.Parse(location);
        if (message is not null && Array.IndexOf(_schemes, message.Scheme) >= 0)
        {
            _browser?.Connection.Post("Fetch.failRequest", new JsonObject { ["requestId"] = requestId, ["errorReason"] = "Aborted" }, sessionId);
            _listener.OnMessage(message);
            return;
        }

        if (location is not null || !p.TryGetProperty("responseHeaders", out var responseHeaders))
        {
            _browser?.Connection.Post("Fetch.continueRequest", new JsonObject { ["requestId"] = requestId }, sessionId);
            return;
        }

        // Frames may only load web, data and blob addresses. An iframe in the served HTML starts loading before
        // any page script can stop it (the capture script still reports it), and an unknown scheme loading in a
        // frame leaves the browser waiting on a prompt nobody sees, after which input no longer reaches the page.
        // This extra policy refuses such loads; it only narrows what the page's own policy allows. Setting a
        // header means fulfilling the response, so the document's body is read here first.
        var headerList = new JsonArray();
        foreach (var header in responseHeaders.EnumerateArray())
        {
            headerList.Add(new JsonObject { ["name"] = header.GetProperty("name").GetString(), ["value"] = header.GetProperty("value").GetString() });
        }

        headerList.Add(new JsonObject { ["name"] = "Content-Security-Policy", ["value"] = FramePolicy });
        var responseCode = p.TryGetProperty("responseStatusCode", out var code) ? code.GetInt32() : 200;
        var phrase = p.TryGetProperty("responseStatusText", out var statusText) ? statusText.GetString() : null;
        _ = FulfillWithFramePolicyAsync(sessionId, requestId!, responseCode, phrase, headerList);
    }

    private async Task FulfillWithFramePolicyAsync(string sessionId, string requestId, int responseCode, string? phrase, JsonArray headers)
    {
        var connection = _browser?.Connection;
        if (connection is null)
        {
            return;
        }

        try
        {
            var body = await connection.SendAsync("Fetch.getResponseBody", new JsonObject { ["requestId"] = requestId }, sessionId).ConfigureAwait(false);
            var text = body.GetProperty("body").GetString() ?? string.Empty;
            var base64 = body.GetProperty("base64Encoded").GetBoolean() ? text : Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));
            var fulfilled = new JsonObject
            {
                ["requestId"] = requestId,
                ["responseCode"] = responseCode,
                ["responseHeaders"] = headers,
                ["body"] = base64,
            };
            if (phrase is { Length: > 0 })
            {
                fulfilled["responsePhrase"] = phrase;
            }

            await connection.SendAsync("Fetch.fulfillRequest", fulfilled, sessionId).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            connection.Post("Fetch.continueRequest", new JsonObject { ["requestId"] = requestId }, sessionId);
        }
    }

    private bool IsMainDocument(JsonElement p) =>
        p.TryGetProperty("type", out var type) && type.GetString() == "Document"
        && p.TryGetProperty("frameId", out var frame) && frame.GetString() == _mainFrameId;
}
