using System.Diagnostics;
using Porthole.UI;

namespace Porthole.WebView.Tests;

/// <summary>Starting, stopping and losing the browser: the window keeps running and one error line says why.</summary>
public sealed class BrowserLifetimeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sandbox_is_turned_off_only_for_root_and_the_pipe_replaces_any_port(bool root)
    {
        var flags = BrowserProcess.BuildFlags("/tmp/profile", 800, 600, root);

        Assert.Equal(root, flags.Contains("--no-sandbox"));
        Assert.Contains("--remote-debugging-pipe", flags);
        Assert.DoesNotContain(flags, f => f.StartsWith("--remote-debugging-port", StringComparison.Ordinal));
        Assert.Contains("--user-data-dir=/tmp/profile", flags);
        Assert.Contains("--window-size=800,600", flags);
    }

    [Fact]
    public void A_missing_browser_logs_one_error_and_operations_fail_quietly()
    {
        var scene = new Scene { BrowserPath = "/nonexistent/chromium" };
        (ScriptResultCode Code, string Data)? result = null;

        scene.View.Load("http://127.0.0.1/");
        scene.View.EvaluateJavaScript("1", (code, data) => result = (code, data));
        scene.View.SetBackgroundColor(Color.Clear);
        scene.PumpUntil(() => result is not null && scene.Errors.Count > 0);
        scene.View.Load("http://127.0.0.1/again");
        scene.View.EvaluateJavaScript("2", (code, data) => result = (code, data));
        for (var i = 0; i < 5; i++)
        {
            scene.Engine.Step();
        }

        var error = Assert.Single(scene.Errors);
        Assert.Contains("/nonexistent/chromium", error, StringComparison.Ordinal);
        Assert.Equal(ScriptResultCode.Failure, result?.Code);
        Assert.False(scene.View.IsBrowserRunning);
    }

    [Fact]
    public void Destroying_the_view_ends_the_browser_and_removes_its_profile()
    {
        var scene = new Scene();
        Assert.Equal((ScriptResultCode.Success, "2"), scene.Evaluate("1 + 1"));
        var processId = scene.View.Page!.BrowserProcessId;
        var profile = scene.View.Page.ProfileFolder!;
        Assert.True(Directory.Exists(profile));

        EngineObject.Destroy(scene.View.GameObject);
        scene.Engine.Step();
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));

        Assert.False(Directory.Exists(profile));
        Assert.False(IsRunning(processId));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_browser_that_dies_logs_one_error_and_the_frame_loop_goes_on()
    {
        var scene = new Scene();
        Assert.Equal((ScriptResultCode.Success, "2"), scene.Evaluate("1 + 1"));
        using (var browser = Process.GetProcessById(scene.View.Page!.BrowserProcessId))
        {
            browser.Kill();
        }

        scene.PumpUntil(() => scene.Errors.Count > 0);
        var after = scene.Evaluate("1 + 1");
        for (var i = 0; i < 20; i++)
        {
            scene.Engine.Step();
        }

        Assert.Equal(ScriptResultCode.Failure, after.Code);
        Assert.Contains("browser stopped", Assert.Single(scene.Errors), StringComparison.Ordinal);
        EngineObject.Destroy(scene.View.GameObject);
        scene.Engine.Step();
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private sealed class Scene
    {
        public Scene()
        {
            Engine = new GameEngine(new StopwatchClock());
            Engine.Screen.SetMetrics(320, 200, 96);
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
            View = new GameObject(Engine, "Web view", typeof(WebView)).GetComponent<WebView>()!;
        }

        public string? BrowserPath
        {
            get => View.BrowserPath;
            init => View.BrowserPath = value;
        }

        public GameEngine Engine { get; }

        public WebView View { get; }

        public List<string> Errors { get; } = [];

        public void PumpUntil(Func<bool> condition)
        {
            var deadline = DateTime.UtcNow + WebViewScene.Timeout;
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < deadline, "timed out");
                Engine.Step();
                Thread.Sleep(5);
            }
        }

        public (ScriptResultCode Code, string Data) Evaluate(string script)
        {
            (ScriptResultCode, string)? result = null;
            View.EvaluateJavaScript(script, (code, data) => result = (code, data));
            PumpUntil(() => result is not null);
            return result!.Value;
        }
    }
}
