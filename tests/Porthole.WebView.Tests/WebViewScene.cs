using Porthole.Logging;
using Porthole.UI;

namespace Porthole.WebView.Tests;

/// <summary>
/// An engine on a real clock with a 640 x 360 screen at 96 DPI, an overlay canvas at scale 1 and one
/// <see cref="WebView"/> covering the screen. It records notifications and error lines; <see cref="PumpUntil"/>
/// runs frame steps until a condition holds. One scene (one browser) serves a whole test class.
/// </summary>
public sealed class WebViewScene : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public WebViewScene()
        : this(null)
    {
    }

    /// <summary>A scene whose view has these settings and takes its page from <paramref name="factory"/> when given.</summary>
    internal WebViewScene(WebViewOptions? options, WebViewFactory? factory = null)
    {
        Engine = new GameEngine(new StopwatchClock());
        if (factory is not null)
        {
            Engine.Services.Add(factory);
        }

        Engine.Screen.SetMetrics(Width, Height, 96);
        Engine.Log.AddListener(e =>
        {
            lock (Lines)
            {
                Lines.Add(e.Message);
            }

            if (e.Level == LogLevel.Error)
            {
                lock (Errors)
                {
                    Errors.Add(e.Message);
                }
            }

            if (e.Level == LogLevel.Warning)
            {
                lock (Warnings)
                {
                    Warnings.Add(e.Message);
                }
            }
        });
        var canvas = new GameObject(Engine, "Canvas", typeof(RectTransform), typeof(Canvas));
        var view = new GameObject(Engine, "Web view", typeof(RectTransform), typeof(WebView));
        view.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = view.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(Width, Height);
        rect.AnchoredPosition = Vector2.Zero;
        View = view.GetComponent<WebView>()!;
        if (options is not null)
        {
            View.Options = options;
        }

        View.PageStarted += (_, url) => Started.Add(url);
        View.PageFinished += (_, status, url) => Finished.Add((status, url));
        View.MessageReceived += (_, message) => Messages.Add(message);
        View.NavigationRefused += (_, navigation) => Refused.Add(navigation);
        View.PageLost += _ => PagesLost++;
        Server = new LoopbackServer();
    }

    public GameEngine Engine { get; }

    public WebView View { get; }

    public LoopbackServer Server { get; }

    public List<string> Started { get; } = [];

    public List<(int Status, string Url)> Finished { get; } = [];

    public List<WebViewMessage> Messages { get; } = [];

    public List<string> Errors { get; } = [];

    /// <summary>Every log line, in order; lock it to read it while the page runs.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Every warning line, in order.</summary>
    public List<string> Warnings { get; } = [];

    /// <summary>The main-frame navigations the view refused.</summary>
    public List<WebViewMessage> Refused { get; } = [];

    /// <summary>How often the view said its page was lost.</summary>
    public int PagesLost { get; private set; }

    /// <summary>
    /// The page messages the warning lines say were dropped, summed over every line; with <paramref name="reason"/>
    /// only those dropped for it (each line says how many for each reason).
    /// </summary>
    public long DroppedMessages(string? reason = null)
    {
        lock (Warnings)
        {
            long total = 0;
            foreach (var line in Warnings)
            {
                var match = System.Text.RegularExpressions.Regex.Match(line, @"^Web view: dropped ([0-9]+) page messages, [0-9]+ KB in all(?: \((.*)\))?$");
                if (!match.Success)
                {
                    continue;
                }

                if (reason is null)
                {
                    total += long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                    continue;
                }

                foreach (var part in match.Groups[2].Value.Split(", "))
                {
                    if (part.EndsWith(" " + reason, StringComparison.Ordinal))
                    {
                        total += long.Parse(part[..part.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
            }

            return total;
        }
    }

    /// <summary>A pixel of the newest frame on the texture, at a CSS point; all zero before the first frame.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var texture = View.PageTexture;
        if (texture is null || x >= texture.Width || y >= texture.Height)
        {
            return default;
        }

        var i = ((y * texture.Width) + x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]);
    }

    /// <summary>Where the pointer is (screen pixels from the lower-left) and whether it is held, applied every frame step.</summary>
    public InputSnapshot HeldInput { get; private set; } = new() { MousePosition = new Vector2(-1, -1) };

    /// <summary>One frame step with this input; later steps keep the pointer where it is and drop keys and text.</summary>
    public void Frame(InputSnapshot input)
    {
        Engine.MakeCurrent();
        Engine.Input.Apply(input);
        Engine.Step();
        HeldInput = new InputSnapshot { MousePosition = input.MousePosition, MouseDown = input.MouseDown };
    }

    /// <summary>Moves to a CSS point of the page, presses and releases, one frame each.</summary>
    public void Click(float cssX, float cssY)
    {
        var screen = new Vector2(cssX, Height - cssY);
        Frame(new InputSnapshot { MousePosition = screen });
        Frame(new InputSnapshot { MousePosition = screen, MouseDown = true });
        Frame(new InputSnapshot { MousePosition = screen });
    }

    public void Clear()
    {
        Started.Clear();
        Finished.Clear();
        Messages.Clear();
        Refused.Clear();
        lock (Warnings)
        {
            Warnings.Clear();
        }
    }

    /// <summary>Frame steps until <paramref name="condition"/> holds; fails the test after the timeout.</summary>
    public void PumpUntil(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        Engine.MakeCurrent();
        var deadline = DateTime.UtcNow + (timeout ?? Timeout);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Timed out waiting for {what}. Errors: {string.Join(" | ", Errors)}");
            }

            Step();
        }
    }

    /// <summary>Frame steps for a while, for checking that nothing more arrives.</summary>
    public void PumpFor(TimeSpan duration)
    {
        Engine.MakeCurrent();
        var end = DateTime.UtcNow + duration;
        while (DateTime.UtcNow < end)
        {
            Step();
        }
    }

    /// <summary>Loads <paramref name="url"/> and waits for its finished notification.</summary>
    public (int Status, string Url) LoadAndWait(string url)
    {
        Clear();
        View.Load(url);
        PumpUntil(() => Finished.Count > 0, $"the load of {url} to finish");
        return Finished[0];
    }

    /// <summary>Evaluates a script and waits for its result.</summary>
    public (ScriptResultCode Code, string Data) Evaluate(string script)
    {
        (ScriptResultCode, string)? result = null;
        View.EvaluateJavaScript(script, (code, data) => result = (code, data));
        PumpUntil(() => result is not null, $"the result of {script}");
        return result!.Value;
    }

    private void Step()
    {
        Engine.Input.Apply(HeldInput);
        Engine.Step();
        Thread.Sleep(5);
    }

    public void Dispose()
    {
        EngineObject.Destroy(View.GameObject);
        Engine.MakeCurrent();
        Engine.Step();
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
        Server.Dispose();
    }
}
