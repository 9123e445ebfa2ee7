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

            Engine.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>Frame steps for a while, for checking that nothing more arrives.</summary>
    public void PumpFor(TimeSpan duration)
    {
        Engine.MakeCurrent();
        var end = DateTime.UtcNow + duration;
        while (DateTime.UtcNow < end)
        {
            Engine.Step();
            Thread.Sleep(5);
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

    public void Dispose()
    {
        EngineObject.Destroy(View.GameObject);
        Engine.MakeCurrent();
        Engine.Step();
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
        Server.Dispose();
    }
}
