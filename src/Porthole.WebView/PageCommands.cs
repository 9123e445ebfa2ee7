using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Porthole.Engine;

namespace Porthole.WebView;

/// <summary>
/// What the component asks of its page, as typed commands: each turns into DevTools commands for the current
/// session, sent once the page is ready and in the order asked.
/// </summary>
internal sealed class PageCommands(Func<PageSession> session, UrlSchemes schemes, IChromiumPageListener listener)
{
    private const string ObjectGroup = "porthole-webview";
    private static readonly TimeSpan _captureWaitLimit = TimeSpan.FromSeconds(5);

    private readonly Lock _gate = new();
    private Task _captureUpdate = Task.CompletedTask;
    private string? _captureScriptId;

    /// <summary>Navigates the page.</summary>
    public void Navigate(string url) =>
        session().WhenReady(s =>
        {
            // In line after the capture updates asked for before it, so the new document starts with them in
            // place, and after any earlier navigation, so the last one asked for wins.
            lock (_gate)
            {
                // A capture update that never completes must not hold the page back for good.
                _captureUpdate = _captureUpdate.WaitAsync(_captureWaitLimit).ContinueWith(
                    _ => Report(s.SendAsync("Page.navigate", new JsonObject { ["url"] = url }), "Page.navigate"),
                    TaskScheduler.Default);
            }
        });

    /// <summary>Installs (or updates) the navigation capture for the registered schemes and the window settings.</summary>
    public void SetCapture(bool multipleWindows, bool scriptWindows)
    {
        var script = NavigationCaptureScript.Build(schemes.Names, multipleWindows, scriptWindows);
        session().WhenReady(s =>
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
                            var added = await s.SendAsync("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = script, ["runImmediately"] = true }).ConfigureAwait(false);
                            if (_captureScriptId is { } previous)
                            {
                                s.Post("Page.removeScriptToEvaluateOnNewDocument", new JsonObject { ["identifier"] = previous });
                            }

                            _captureScriptId = added.GetProperty("identifier").GetString();
                        }
                        catch (DevToolsException ex)
                        {
                            listener.OnError($"Web view: the scheme capture was not installed: {ex.Message}");
                        }
                    },
                    TaskScheduler.Default).Unwrap();
            }
        });
    }

    /// <summary>Sets the colour behind the page; alpha in 0..255.</summary>
    public void SetBackground(byte r, byte g, byte b, byte a) =>
        session().WhenReady(s => s.Post(
            "Emulation.setDefaultBackgroundColorOverride",
            new JsonObject { ["color"] = new JsonObject { ["r"] = r, ["g"] = g, ["b"] = b, ["a"] = a / 255.0 } }));

    /// <summary>Sets the CSS viewport and restarts the screencast at the new size.</summary>
    public void SetViewport(PageViewport viewport, bool pngFrames) =>
        session().WhenReady(s =>
        {
            s.Post("Emulation.setDeviceMetricsOverride", viewport.ToMetrics());
            s.Post("Page.stopScreencast");
            StartScreencast(s, viewport, pngFrames);
        });

    /// <summary>Sends a pointer event at a CSS point of the page; <paramref name="leftHeld"/> says whether the left button is down while moving.</summary>
    public void DispatchMouse(PageMouseAction action, Vector2 css, bool leftHeld = false, Vector2 wheelDeltaCss = default)
    {
        var (type, button, buttons, clickCount) = action switch
        {
            PageMouseAction.Pressed => ("mousePressed", "left", 1, 1),
            PageMouseAction.Released => ("mouseReleased", "left", 0, 1),
            PageMouseAction.Wheel => ("mouseWheel", "none", 0, 0),
            _ => ("mouseMoved", leftHeld ? "left" : "none", leftHeld ? 1 : 0, 0),
        };
        var parameters = new JsonObject
        {
            ["type"] = type,
            ["x"] = css.X,
            ["y"] = css.Y,
            ["button"] = button,
            ["buttons"] = buttons,
            ["clickCount"] = clickCount,
        };
        if (action == PageMouseAction.Wheel)
        {
            parameters["deltaX"] = wheelDeltaCss.X;
            parameters["deltaY"] = wheelDeltaCss.Y;
        }

        session().WhenReady(s => s.Post("Input.dispatchMouseEvent", parameters));
    }

    /// <summary>Presses and releases an engine key in the page; keys the page has no name for are left out.</summary>
    public void DispatchKey(Key key)
    {
        foreach (var keyEvent in WebViewKeys.Events(key))
        {
            session().WhenReady(s => s.Post("Input.dispatchKeyEvent", keyEvent));
        }
    }

    /// <summary>Types text into the page, one key press per character.</summary>
    public void TypeText(string text)
    {
        foreach (var keyEvent in WebViewKeys.TextEvents(text))
        {
            session().WhenReady(s => s.Post("Input.dispatchKeyEvent", keyEvent));
        }
    }

    /// <summary>Goes back one step in the page's history.</summary>
    public void GoBack() => session().WhenReady(s => s.Post("Runtime.evaluate", new JsonObject { ["expression"] = "history.back()" }));

    /// <summary>
    /// Evaluates a script; the task gives the result code and the result as text (strings as they are, other
    /// values as JSON, undefined as empty) or the error message. The script's text reaches the page only as a
    /// JSON string passed to an indirect eval, so it never changes the wrapper around it.
    /// </summary>
    public Task<(ScriptResultCode Code, string Data)> Evaluate(string script)
    {
        var expression = ScriptResources.EvaluationWrapper.Replace("__SCRIPT__", JsonSerializer.Serialize(script), StringComparison.Ordinal);
        var completion = new TaskCompletionSource<(ScriptResultCode, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        session().WhenReady(
            s =>
            {
                var parameters = new JsonObject
                {
                    ["expression"] = expression,
                    ["returnByValue"] = true,
                    ["awaitPromise"] = true,
                    ["objectGroup"] = ObjectGroup,
                };
                _ = s.SendAsync("Runtime.evaluate", parameters).ContinueWith(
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
                        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException or JsonException)
                        {
                            // A result of a shape we do not know still answers the caller, as a failure.
                            completion.TrySetResult((ScriptResultCode.Failure, $"unreadable script result: {ex.Message}"));
                        }

                        if (t.Result.TryGetProperty("exceptionDetails", out _))
                        {
                            s.Post("Runtime.releaseObjectGroup", new JsonObject { ["objectGroup"] = ObjectGroup });
                        }
                    },
                    TaskScheduler.Default);
            },
            () => completion.TrySetResult((ScriptResultCode.Failure, "no browser is running")));
        return completion.Task;
    }

    /// <summary>Starts the screencast at the viewport's size, JPEG unless the page needs PNG for its alpha.</summary>
    internal static void StartScreencast(PageSession session, PageViewport viewport, bool pngFrames)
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

        session.Post("Page.startScreencast", parameters);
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
        _ = task.ContinueWith(t => listener.OnError($"Web view: {what} failed: {t.Exception?.InnerException?.Message}"), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
