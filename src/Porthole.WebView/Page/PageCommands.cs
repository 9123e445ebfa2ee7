using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Porthole.Engine;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// What the component asks of its page, as typed commands: each turns into DevTools commands for the current
/// session, sent once the page is ready and in the order asked. An address the app navigates to makes its origin
/// one the page may show, and the user's presses and keys are timed, so that what the page asks for just after
/// one can be told from what it asks for on its own.
/// </summary>
internal sealed class PageCommands(Func<PageSession> session, UrlSchemes schemes, IChromiumPageListener listener, WebViewOptions options, IsolatedWorld world, PageOrigins origins)
{
    /// <summary>The most text a copy gives or a paste types, in UTF-8 bytes (1 MiB).</summary>
    public const int MaxClipboardBytes = 1024 * 1024;

    private const string ObjectGroup = "porthole-webview";

    private static readonly string _selectedText = ScriptResources.SelectedText.Replace(
        "__LIMIT__", MaxClipboardBytes.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static readonly TimeSpan _captureWaitLimit = TimeSpan.FromSeconds(5);

    /// <summary>How long past its timeout a script's evaluation may stay unanswered before the page's script is stopped.</summary>
    private static readonly TimeSpan _stuckGrace = TimeSpan.FromSeconds(1);

    private readonly Lock _gate = new();
    private readonly WebViewKeys _keys = new();
    private readonly Lock _inputGate = new();
    private Task _inputTail = Task.CompletedTask;
    private Task _lastInput = Task.CompletedTask;
    private Task _captureUpdate = Task.CompletedTask;
    private string? _captureScriptId;
    private (bool MultipleWindows, bool ScriptWindows)? _capture;
    private (byte R, byte G, byte B, byte A)? _background;
    private int _navigations;
    private long _userInputTimestamp;

    /// <summary>How many navigations have been asked for; a reload after a crash is dropped when a newer one was.</summary>
    public int NavigationCount => Volatile.Read(ref _navigations);

    /// <summary>The address last asked for, or null.</summary>
    public string? LastRequestedUrl { get; private set; }

    /// <summary>Whether the page waits on the user to answer a dialog: a script it holds up then is not stuck, and is not stopped.</summary>
    public Func<bool> WaitsOnUser { get; set; } = static () => false;

    /// <summary>The viewport and frame format last asked for, which a new browser's page starts with.</summary>
    public (PageViewport Viewport, bool PngFrames) Frames { get; set; }

    /// <summary>How long ago the user last pressed or released a button or pressed a key in the page; null before the first time.</summary>
    public TimeSpan? SinceUserInput
    {
        get
        {
            var at = Interlocked.Read(ref _userInputTimestamp);
            return at == 0 ? null : Stopwatch.GetElapsedTime(at);
        }
    }

    /// <summary>Navigates the page; the address's origin becomes one the page may show.</summary>
    public void Navigate(string url)
    {
        Interlocked.Increment(ref _navigations);
        LastRequestedUrl = url;
        origins.Add(url);
        session().WhenReady(Load(url));
    }

    /// <summary>Loads <paramref name="url"/> again after a fault, without counting as a navigation asked for.</summary>
    public void Reload(string url) => session().WhenReady(Load(url));

    /// <summary>
    /// Sets up the page of a new browser, attached but not ready yet, the way the last one was: the capture and
    /// the background, then a load of <paramref name="url"/> if given; the work waiting for the page comes after.
    /// </summary>
    public void Restore(PageSession page, string? url)
    {
        lock (_gate)
        {
            // The new page has no capture script of its own yet.
            _captureUpdate = Task.CompletedTask;
            _captureScriptId = null;
        }

        if (_capture is { } capture)
        {
            Capture(capture.MultipleWindows, capture.ScriptWindows)(page);
        }

        if (_background is { } b)
        {
            Background(b.R, b.G, b.B, b.A)(page);
        }

        if (url is not null)
        {
            Load(url)(page);
        }
    }

    /// <summary>Installs (or updates) the navigation capture for the registered schemes and the window settings.</summary>
    public void SetCapture(bool multipleWindows, bool scriptWindows)
    {
        _capture = (multipleWindows, scriptWindows);
        session().WhenReady(Capture(multipleWindows, scriptWindows));
    }

    /// <summary>Sets the colour behind the page; alpha in 0..255.</summary>
    public void SetBackground(byte r, byte g, byte b, byte a)
    {
        _background = (r, g, b, a);
        session().WhenReady(Background(r, g, b, a));
    }

    /// <summary>Sets the CSS viewport and restarts the screencast at the new size.</summary>
    public void SetViewport(PageViewport viewport, bool pngFrames)
    {
        Frames = (viewport, pngFrames);
        session().WhenReady(s =>
        {
            s.Post(viewport.ToMetrics());
            s.Post(new PageDomain.StopScreencast());
            StartScreencast(s, viewport, pngFrames);
        });
    }

    private static Action<PageSession> Background(byte r, byte g, byte b, byte a) =>
        s => s.Post(new EmulationDomain.SetDefaultBackgroundColorOverride(new(r, g, b, a / 255.0)));

    private Action<PageSession> Load(string url) =>
        s =>
        {
            // In line after the capture updates asked for before it, so the new document starts with them in
            // place, and after any earlier navigation, so the last one asked for wins.
            lock (_gate)
            {
                // A capture update that never completes must not hold the page back for good.
                _captureUpdate = _captureUpdate.WaitAsync(_captureWaitLimit).ContinueWith(
                    _ => Report(s.SendAsync(new PageDomain.Navigate(url)), PageDomain.NavigateMethod),
                    TaskScheduler.Default);
            }
        };

    private Action<PageSession> Capture(bool multipleWindows, bool scriptWindows)
    {
        var script = NavigationCaptureScript.Build(schemes.Names, multipleWindows, scriptWindows);
        return s =>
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
                            var added = await s.SendAsync(new PageDomain.AddScriptToEvaluateOnNewDocument(script, RunImmediately: true)).ConfigureAwait(false);
                            if (_captureScriptId is { } previous)
                            {
                                s.Post(new PageDomain.RemoveScriptToEvaluateOnNewDocument(previous));
                            }

                            _captureScriptId = added.GetProperty("identifier").GetString();
                        }
                        catch (DevToolsException ex) when (!ex.FaultReported)
                        {
                            listener.OnError($"Web view: the scheme capture was not installed: {ex.Message}");
                        }
                        catch (DevToolsException)
                        {
                            // The browser stopped or stopped answering; that has its own line, and a new page gets the capture anew.
                        }
                    },
                    TaskScheduler.Default).Unwrap();
            }
        };
    }

    /// <summary>
    /// Sends a pointer event at a CSS point of the page: <paramref name="button"/> is the button pressed or
    /// released (for a move, the one held, if any), <paramref name="heldButtons"/> the DOM bits of the buttons
    /// held after it (1 left, 2 right, 4 middle, 8 back, 16 forward), <paramref name="clickCount"/> 1, 2 or 3 for
    /// the single, double or triple click a press or release belongs to, and <paramref name="wheelDeltaCss"/> how
    /// far a wheel turn scrolls, in CSS pixels (positive scrolls right and down).
    /// </summary>
    public void DispatchMouse(PageMouseAction action, Vector2 css, PointerButton button, int heldButtons, int clickCount, KeyModifiers modifiers, Vector2 wheelDeltaCss = default)
    {
        var isClick = action is PageMouseAction.Pressed or PageMouseAction.Released;
        if (isClick)
        {
            MarkUserInput();
        }

        var type = action switch
        {
            PageMouseAction.Pressed => "mousePressed",
            PageMouseAction.Released => "mouseReleased",
            PageMouseAction.Wheel => "mouseWheel",
            _ => "mouseMoved",
        };
        var wheel = action == PageMouseAction.Wheel;
        var command = new InputDomain.DispatchMouseEvent(
            type,
            css.X,
            css.Y,
            wheel ? "none" : ButtonName(button),
            heldButtons & 0x1F,
            isClick ? Math.Clamp(clickCount, 1, 3) : 0,
            WebViewKeys.ModifierBits(modifiers),
            wheel ? wheelDeltaCss.X : null,
            wheel ? wheelDeltaCss.Y : null);
        SendInput(s => Sent(s.SendAsync(command)));
    }

    /// <summary>
    /// Gives the page a key-down, key-up or text event, in the order called: a key that types goes in as a key
    /// press with its text, one that types nothing (arrows, Backspace, combinations with Control) as a bare key
    /// press that the page's editing shortcuts act on, and text with no key as one key press per character.
    /// Combinations the browser's own window would take for itself (tabs, windows, reload, history) are kept
    /// from it, and Control+C and Control+X reach the page's editing as its copy and cut.
    /// </summary>
    public void DispatchKey(InputEvent e)
    {
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.Text)
        {
            MarkUserInput();
        }

        foreach (var command in _keys.Commands(e))
        {
            SendInput(s => Sent(s.SendAsync(command)));
        }
    }

    /// <summary>
    /// The text selected in the page now, or null when nothing is (or the page does not answer): the focused
    /// field's selected range, never a password field's, else the document's selection. It is read in the app's
    /// own script world, which the page's scripts cannot change; at most <see cref="MaxClipboardBytes"/> of UTF-8.
    /// </summary>
    public Task<string?> CopySelectionAsync()
    {
        lock (_inputGate)
        {
            // Input asked for after the copy waits for its answer: a cut's key must not take the selection away
            // before it is read, and the page may handle input before a script sent ahead of it.
            // The browser answers an input command once the page has handled it: the selection is read after the
            // last key or click sent before it (a Ctrl+A just before a Ctrl+C) has taken effect.
            var handled = Volatile.Read(ref _lastInput);
            var copy = _inputTail.IsCompleted && handled.IsCompleted
                ? ReadSelection()
                : Task.WhenAll(_inputTail, handled).ContinueWith(_ => ReadSelection(), TaskScheduler.Default).Unwrap();
            _inputTail = copy;
            return copy;
        }
    }

    /// <summary>
    /// Types <paramref name="text"/> into the page's focused field as one insertion, the way a paste does;
    /// only its first <see cref="MaxClipboardBytes"/> of UTF-8 go in.
    /// </summary>
    public void Paste(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pasted = Truncate(text, MaxClipboardBytes);
        if (pasted.Length > 0)
        {
            SendInput(s => s.Post(new InputDomain.InsertText(pasted)));
        }
    }

    /// <summary>
    /// Pastes the text <paramref name="text"/> gives once it has it (null or empty pastes nothing); input asked for
    /// after the paste waits for it, so keys typed after Ctrl+V land after the pasted text.
    /// </summary>
    public void Paste(Task<string?> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_inputGate)
        {
            _inputTail = _inputTail.ContinueWith(_ => text, TaskScheduler.Default).Unwrap().ContinueWith(
                t =>
                {
                    var pasted = t.IsCompletedSuccessfully && t.Result is { } value ? Truncate(value, MaxClipboardBytes) : string.Empty;
                    if (pasted.Length > 0)
                    {
                        session().WhenReady(s => s.Post(new InputDomain.InsertText(pasted)));
                    }
                },
                TaskScheduler.Default);
        }
    }

    /// <summary>Goes back one step in the page's history.</summary>
    public void GoBack() => session().WhenReady(s => s.Post(new RuntimeDomain.Evaluate("history.back()")));

    /// <summary>
    /// Evaluates a script; the task gives the result code and the result as text (strings as they are, other
    /// values as JSON, undefined as empty) or the error message. The script's text reaches the page only as a
    /// JSON string passed to an indirect eval, so it never changes the wrapper around it. A script still running
    /// at the script timeout is stopped in the page and gives <see cref="ScriptResultCode.TimedOut"/>; so does
    /// one whose page is busy with a script of its own, which is then stopped too.
    /// </summary>
    public Task<(ScriptResultCode Code, string Data)> Evaluate(string script)
    {
        var expression = ScriptResources.EvaluationWrapper.Replace("__SCRIPT__", JsonSerializer.Serialize(script), StringComparison.Ordinal);
        var completion = new TaskCompletionSource<(ScriptResultCode, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var timeout = TimeSpan.FromSeconds(options.ScriptTimeoutSeconds);
        session().WhenReady(
            s =>
            {
                // The page's engine stops the script itself when it runs this long without yielding.
                var parameters = new RuntimeDomain.Evaluate(expression, ReturnByValue: true, AwaitPromise: true, ObjectGroup: ObjectGroup, Timeout: timeout.TotalMilliseconds);
                var sent = Stopwatch.GetTimestamp();
                var answer = s.SendAsync(parameters, timeout + _stuckGrace + TimeSpan.FromSeconds(options.CommandTimeoutSeconds));

                // The page's engine ends a script at the timeout and answers with the error: when that answer comes
                // before the timer below (on a busy machine), it is still the timeout.
                _ = answer.ContinueWith(t => Complete(s, t, completion, Stopwatch.GetElapsedTime(sent) >= timeout, options.ScriptTimeoutSeconds), TaskScheduler.Default);
                _ = Task.Delay(timeout).ContinueWith(
                    _ =>
                    {
                        if (completion.TrySetResult((ScriptResultCode.TimedOut, $"the script did not finish within {options.ScriptTimeoutSeconds:0.###} s")))
                        {
                            StopIfStuck(s, answer);
                        }
                    },
                    TaskScheduler.Default);
            },
            () => completion.TrySetResult((ScriptResultCode.Failure, "no browser is running")));
        return completion.Task;
    }

    /// <summary>
    /// An evaluation that is not even answered a moment after its timeout never started: the page is busy
    /// with a script of its own that does not yield, so that script is stopped; unless the page waits on the user
    /// to answer one of its dialogs, which holds its scripts up until the user does.
    /// </summary>
    private void StopIfStuck(PageSession page, Task answer) =>
        _ = answer.WaitAsync(_stuckGrace).ContinueWith(
            t =>
            {
                if (t.Exception?.InnerException is TimeoutException && !WaitsOnUser())
                {
                    page.Post(new RuntimeDomain.TerminateExecution());
                }
            },
            TaskScheduler.Default);

    private static void Complete(PageSession page, Task<JsonElement> answer, TaskCompletionSource<(ScriptResultCode, string)> completion, bool pastTimeout, double timeoutSeconds)
    {
        if (!answer.IsCompletedSuccessfully)
        {
            completion.TrySetResult((ScriptResultCode.Failure, answer.Exception?.InnerException?.Message ?? "the script did not run"));
            return;
        }

        try
        {
            var result = ReadResult(answer.Result);
            completion.TrySetResult(result.Item1 == ScriptResultCode.Failure && pastTimeout
                ? (ScriptResultCode.TimedOut, string.Create(CultureInfo.InvariantCulture, $"the script did not finish within {timeoutSeconds:0.###} s"))
                : result);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException or JsonException)
        {
            // A result of a shape we do not know still answers the caller, as a failure.
            completion.TrySetResult((ScriptResultCode.Failure, $"unreadable script result: {ex.Message}"));
        }

        if (answer.Result.TryGetProperty("exceptionDetails", out _))
        {
            page.Post(new RuntimeDomain.ReleaseObjectGroup(ObjectGroup));
        }
    }

    /// <summary>Keeps the newest input command's answer; its failure (the browser gone, say) is reported elsewhere.</summary>
    private void Sent(Task<JsonElement> answer) =>
        Volatile.Write(ref _lastInput, answer.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default));

    private void MarkUserInput() => Interlocked.Exchange(ref _userInputTimestamp, Math.Max(1, Stopwatch.GetTimestamp()));

    /// <summary>Sends input in the order asked, after any copy asked for before it has its answer.</summary>
    private void SendInput(Action<PageSession> send)
    {
        lock (_inputGate)
        {
            if (_inputTail.IsCompleted)
            {
                session().WhenReady(send);
                return;
            }

            _inputTail = _inputTail.ContinueWith(_ => session().WhenReady(send), TaskScheduler.Default);
        }
    }

    private Task<string?> ReadSelection()
    {
        var completion = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        session().WhenReady(
            s =>
            {
                if (world.UniqueId is not { } context)
                {
                    completion.TrySetResult(null);
                    return;
                }

                var parameters = new RuntimeDomain.Evaluate(_selectedText, UniqueContextId: context, ReturnByValue: true);
                _ = s.SendAsync(parameters).ContinueWith(
                    t => completion.TrySetResult(t.IsCompletedSuccessfully ? SelectedText(t.Result) : null),
                    TaskScheduler.Default);
            },
            () => completion.TrySetResult(null));
        return completion.Task;
    }

    /// <summary>The page's name for a pointer button.</summary>
    private static string ButtonName(PointerButton button) => button switch
    {
        PointerButton.Left => "left",
        PointerButton.Right => "right",
        PointerButton.Middle => "middle",
        PointerButton.Back => "back",
        PointerButton.Forward => "forward",
        _ => "none",
    };

    /// <summary>The selected text an evaluation gave, cut to the clipboard's limit; null for none or a failure.</summary>
    private static string? SelectedText(JsonElement answer) =>
        !answer.TryGetProperty("exceptionDetails", out _)
        && answer.TryGetProperty("result", out var result) && result.TryGetProperty("value", out var value)
        && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? Truncate(text, MaxClipboardBytes)
            : null;

    /// <summary>The longest start of <paramref name="text"/> that is at most <paramref name="maxBytes"/> in UTF-8, whole characters only.</summary>
    internal static string Truncate(string text, int maxBytes)
    {
        if (text.Length <= maxBytes / 3 || Encoding.UTF8.GetByteCount(text) <= maxBytes)
        {
            return text;
        }

        var bytes = 0;
        var end = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            bytes += rune.Utf8SequenceLength;
            if (bytes > maxBytes)
            {
                break;
            }

            end += rune.Utf16SequenceLength;
        }

        return text[..end];
    }

    /// <summary>Starts the screencast at the viewport's size, JPEG unless the page needs PNG for its alpha.</summary>
    internal static void StartScreencast(PageSession session, PageViewport viewport, bool pngFrames)
    {
        session.Post(new PageDomain.StartScreencast(pngFrames ? "png" : "jpeg", viewport.WidthPixels, viewport.HeightPixels, EveryNthFrame: 1, Quality: pngFrames ? null : 80));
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

    private void Report(Task task, string what) =>
        _ = task.ContinueWith(
            t =>
            {
                if (t.Exception?.InnerException is not DevToolsException { FaultReported: true })
                {
                    listener.OnError($"Web view: {what} failed: {t.Exception?.InnerException?.Message}");
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
}
