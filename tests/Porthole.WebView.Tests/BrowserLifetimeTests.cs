/*
 * Checks a web view's browser process from its launch flags to its end: a path that does not
 * exist, a normal close, a killed process and a program that never answers. Apart from the flag
 * check, each test builds a Scene, which holds an engine and a view and collects error-level log
 * lines. Callbacks and errors are awaited by stepping the engine in PumpUntil, directly or through
 * Evaluate. Tests that close the view destroy its game object, step once more and wait for closed
 * browsers before their last checks.
 */
using System.Diagnostics;
using Porthole.Files;
using Porthole.Logging;
using Porthole.UI;
using Porthole.WebView.Browser;

namespace Porthole.WebView.Tests;

/// <summary>Starting, stopping and losing the browser: the window keeps running and one error line says why.</summary>
public sealed class BrowserLifetimeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sandbox_is_turned_off_only_for_root_and_the_pipe_replaces_any_port(bool root)
    {
        // Root is passed in as an argument, so both cases run under whatever account the tests
        // have, and no browser is started.
        var flags = BrowserProcess.BuildFlags("/tmp/profile", 800, 600, root);

        Assert.Equal(root, flags.Contains("--no-sandbox"));
        Assert.Contains("--remote-debugging-pipe", flags);
        // Matching by prefix also catches the flag with a value attached, such as a port number
        // after an equals sign.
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
        // The script's callback and the error line may arrive in different frames, so the wait
        // ends only when both are there.
        scene.PumpUntil(() => result is not null && scene.Errors.Count > 0);
        // A second load and script after the failure, with a few frames to act on them, would add
        // a second line if each attempt were reported; Assert.Single below rules that out.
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
        // The process id and both folders are read while the page is still there, because the
        // checks after the view is destroyed need them.
        var processId = scene.View.Page!.BrowserProcessId;
        var profile = scene.View.Page.ProfileFolder!;
        var privateFolder = scene.View.Page.PrivateFolder!;
        Assert.True(Directory.Exists(profile));

        EngineObject.Destroy(scene.View.GameObject);
        scene.Engine.Step();
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));

        Assert.False(Directory.Exists(profile));
        Assert.False(Directory.Exists(privateFolder));
        Assert.False(IsRunning(processId));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_browser_that_dies_logs_one_error_the_frame_loop_goes_on_and_scripts_run_in_the_next_one()
    {
        var scene = new Scene();
        Assert.Equal((ScriptResultCode.Success, "2"), scene.Evaluate("1 + 1"));
        // Disposing this object only lets go of the handle; Kill is what ends the process, and it
        // ends that one alone, not its children.
        using (var browser = Process.GetProcessById(scene.View.Page!.BrowserProcessId))
        {
            browser.Kill();
        }

        // Waiting for the error first makes sure the loss has been noticed, so the next script is
        // not sent to the dying browser.
        scene.PumpUntil(() => scene.Errors.Count > 0);
        var after = scene.Evaluate("1 + 1");
        // Twenty more frames give a repeated error time to show up before the lines are counted.
        for (var i = 0; i < 20; i++)
        {
            scene.Engine.Step();
        }

        Assert.Equal((ScriptResultCode.Success, "2"), after);
        Assert.Contains("browser stopped", Assert.Single(scene.Errors), StringComparison.Ordinal);
        EngineObject.Destroy(scene.View.GameObject);
        scene.Engine.Step();
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
    }

    [Fact]
    public void A_browser_that_never_answers_times_out_with_one_error_line_fails_scripts_and_closes_within_about_a_second()
    {
        var folder = Directory.CreateTempSubdirectory("porthole-silent-browser-").FullName;
        try
        {
            var silent = Path.Combine(folder, "silent-browser");
            // With exec, sleep takes over the shell's process id, so the id checked at the end is
            // that of the sleeping program and no child is left behind. Its 600 s far outlast the
            // test.
            WriteScript(silent, "#!/bin/sh\nexec sleep 600\n");
            var scene = new Scene(new WebViewOptions { BrowserPath = silent, StartTimeoutSeconds = 1 });
            (ScriptResultCode Code, string Data)? result = null;

            scene.View.Load("http://127.0.0.1/");
            scene.View.EvaluateJavaScript("1", (code, data) => result = (code, data));
            scene.PumpUntil(() => result is not null && scene.Errors.Count > 0);
            var processId = scene.View.Page!.BrowserProcessId;
            EngineObject.Destroy(scene.View.GameObject);
            scene.Engine.Step();

            // Before the start had a timeout, this waited for good; closing the view then took 8 s.
            Assert.True(WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(4)), "the silent browser was not closed");
            // The limit in the message is the StartTimeoutSeconds of 1 set above, so this also
            // shows that the option was applied.
            Assert.Equal("Web view: the browser did not start: it did not answer within 1 s", Assert.Single(scene.Errors));
            Assert.Equal(ScriptResultCode.Failure, result?.Code);
            Assert.False(IsRunning(processId));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Writes an executable shell script.</summary>
    internal static void WriteScript(string path, string text)
    {
        File.WriteAllText(path, text);
        // A newly written file has no execute permission on Unix and could not be started; on
        // Windows the call is not supported, so it is skipped.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// An id can be gone in two ways: GetProcessById throws ArgumentException when no process has
    /// it, and HasExited is true when the process ended but could still be opened.
    /// </summary>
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
        public Scene(WebViewOptions? options = null)
        {
            Engine = new GameEngine(new StopwatchClock());
            Engine.Screen.SetMetrics(320, 200, 96);
            // The lock keeps two additions to the list apart should errors be logged from
            // different threads.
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
            if (options is not null)
            {
                View.Options = options;
            }
        }

        /// <summary>
        /// An object initialiser runs after the constructor, so View already exists when the path
        /// is set, and no load has been asked for yet.
        /// </summary>
        public string? BrowserPath
        {
            get => View.BrowserPath;
            init => View.BrowserPath = value;
        }

        public GameEngine Engine { get; }

        public WebView View { get; }

        public List<string> Errors { get; } = [];

        /// <summary>
        /// The condition is tested before the deadline, so one that already holds costs no frame.
        /// The 5 ms sleep leaves the browser time to work between steps.
        /// </summary>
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

        /// <summary>
        /// Gives back the code as it came, failure included, so callers compare the whole pair.
        /// </summary>
        public (ScriptResultCode Code, string Data) Evaluate(string script)
        {
            (ScriptResultCode, string)? result = null;
            View.EvaluateJavaScript(script, (code, data) => result = (code, data));
            PumpUntil(() => result is not null);
            return result!.Value;
        }
    }
}
