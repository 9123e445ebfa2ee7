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

    /// <summary>A scene whose view has these settings.</summary>
    internal WebViewScene(WebViewOptions? options)
    {
        Engine = new GameEngine(new StopwatchClock());
        Engine.Screen.SetMetrics(Width, Height, 96);
        Engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                lock (Errors)
                {
                    Errors.Add(e.Message);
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
        Server = new LoopbackServer();
    }

    public GameEngine Engine { get; }

    public WebView View { get; }

    public LoopbackServer Server { get; }

    public List<string> Started { get; } = [];

    public List<(int Status, string Url)> Finished { get; } = [];

    public List<WebViewMessage> Messages { get; } = [];

    public List<string> Errors { get; } = [];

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
