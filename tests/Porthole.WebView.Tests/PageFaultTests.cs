/*
 * Each test loads a small page in a scene of its own, breaks the renderer, the browser or a
 * script, and pumps the scene until the recorded results show the outcome. `Loaded` builds the
 * scene and clears what the first load recorded, so later counts cover only what follows the
 * fault. `Pending` starts a script without waiting and gives a box that stays null until the
 * callback runs, which is what the tests pump for. `AssertWorks` then shows that script results
 * and page messages flow again.
 */
using System.Runtime.CompilerServices;

namespace Porthole.WebView.Tests;

/// <summary>
/// Faults of the renderer and the browser with pages of the tests' own: each is one error line, what was pending
/// fails with an error code, and the page works again; a script that never returns times out.
/// </summary>
public sealed class PageFaultTests
{
    private const string Page = """
        <html><body><script>window.marker = Math.random();</script></body></html>
        """;

    /// <summary>
    /// These limits keep the waits short, and the tests lean on their sizes: the 2 s command limit
    /// appears in an asserted error text, and the extra pumping times are longer than the recovery
    /// delay.
    /// </summary>
    private static readonly WebViewOptions _quick = new()
    {
        ScriptTimeoutSeconds = 1,
        CommandTimeoutSeconds = 2,
        RecoveryDelaySeconds = 0.1,
    };

    /// <summary>
    /// True kills the renderer from outside with a signal, false has it crash through a DevTools
    /// command. Both must lead to the same results.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_killed_or_crashed_renderer_is_one_error_line_fails_pending_scripts_and_its_page_loads_again(bool killTheProcess)
    {
        using var scene = Loaded(_quick);
        // This promise never settles, so only the fault or the 1 s script timeout can fill the
        // box. The `Failure` code asserted below tells the fault from a timeout.
        var pending = Pending(scene, "new Promise(() => {})");

        if (killTheProcess)
        {
            var renderers = BrowserProcesses.Renderers(scene.View.Page!.ProfileFolder!);
            // Without this check an empty list would kill nothing, and the test would fail later
            // with a misleading wait.
            Assert.NotEmpty(renderers);
            renderers.ForEach(id => BrowserProcesses.Signal(id, "KILL"));
        }
        else
        {
            scene.View.Page!.Session!.Value.Connection.Post("Page.crash", null, scene.View.Page.Session.Value.SessionId);
        }

        scene.PumpUntil(() => pending.Value is not null, "the pending script to fail");
        scene.PumpUntil(() => scene.Finished.Count > 0, "the page to load again");

        Assert.Equal(ScriptResultCode.Failure, pending.Value!.Value.Code);
        Assert.Equal((200, scene.Server.Url("/page")), scene.Finished[0]);
        Assert.Equal(1, scene.PagesLost);
        AssertWorks(scene);
        // Checked after `AssertWorks`, so an extra error line written during recovery is caught
        // too.
        Assert.StartsWith("Page crashed: the renderer process stopped", Assert.Single(scene.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// With one reload allowed, the first crash writes one line and reloads the page, while the
    /// second writes its own line and then the line that ends the reloads: three lines and one
    /// finished load.
    /// </summary>
    [Fact]
    public void A_renderer_that_keeps_crashing_is_loaded_again_only_up_to_the_limit()
    {
        using var scene = Loaded(_quick with { MaxPageReloads = 1 });
        // Both crashes are posted to this one session, so the test relies on it still being valid
        // after the renderer has been replaced.
        var (connection, session) = scene.View.Page!.Session!.Value;

        connection.Post("Page.crash", null, session);
        scene.PumpUntil(() => scene.Finished.Count > 0, "the page to load again");
        connection.Post("Page.crash", null, session);
        scene.PumpUntil(() => scene.Errors.Count > 2, "the second crash and the end of reloads");
        // A second is ten times the recovery delay, enough for an unwanted second reload to show
        // up in `Finished`.
        scene.PumpFor(TimeSpan.FromSeconds(1));

        Assert.Equal(3, scene.Errors.Count);
        Assert.Equal("Web view: the page crashed 2 times in a row, so it is not loaded again", scene.Errors[2]);
        Assert.Single(scene.Finished);
    }

    [Fact]
    public void A_killed_browser_is_one_error_line_fails_pending_scripts_and_comes_back_with_its_page()
    {
        using var scene = Loaded(_quick);
        // The process id and the profile folder are read before the kill, because afterwards the
        // page reports those of the new browser.
        var first = scene.View.Page!.BrowserProcessId;
        var profile = scene.View.Page.ProfileFolder!;
        var pending = Pending(scene, "new Promise(() => {})");

        BrowserProcesses.Signal(first, "KILL");
        scene.PumpUntil(() => pending.Value is not null, "the pending script to fail");
        scene.PumpUntil(() => scene.Finished.Count > 0, "the page to load again in a new browser");

        Assert.Equal(ScriptResultCode.Failure, pending.Value!.Value.Code);
        Assert.Equal((200, scene.Server.Url("/page")), scene.Finished[0]);
        Assert.Equal(1, scene.PagesLost);
        AssertWorks(scene);
        Assert.Contains("the browser stopped", Assert.Single(scene.Errors), StringComparison.Ordinal);
        Assert.NotEqual(first, scene.View.Page.BrowserProcessId);
        Assert.True(scene.View.IsBrowserRunning);
        // The folder may go later than the page comes back, so its removal is waited for and not
        // asserted at once.
        scene.PumpUntil(() => !Directory.Exists(profile), "the old profile to go");
    }

    /// <summary>
    /// One restart is allowed, so the first kill brings a second browser and the second kill ends
    /// it. Here the limit is told at the end of the second stop's own line, which makes two lines,
    /// not three.
    /// </summary>
    [Fact]
    public void A_browser_that_keeps_dying_is_started_again_only_up_to_the_limit()
    {
        using var scene = Loaded(_quick with { MaxBrowserRestarts = 1 });

        BrowserProcesses.Signal(scene.View.Page!.BrowserProcessId, "KILL");
        scene.PumpUntil(() => scene.Finished.Count > 0, "the page in the second browser");
        // The id is read again, since the second browser is another process.
        BrowserProcesses.Signal(scene.View.Page.BrowserProcessId, "KILL");
        scene.PumpUntil(() => scene.Errors.Count > 1, "the second stop");
        // A script started with no browser left must still get its callback, with `Failure`.
        var after = Pending(scene, "1 + 1");
        scene.PumpUntil(() => after.Value is not null, "the script to fail");
        scene.PumpFor(TimeSpan.FromSeconds(1));

        Assert.Equal(2, scene.Errors.Count);
        Assert.EndsWith("it stopped 2 times in a row, so it is not started again", scene.Errors[1], StringComparison.Ordinal);
        Assert.Equal(ScriptResultCode.Failure, after.Value!.Value.Code);
        Assert.False(scene.View.IsBrowserRunning);
    }

    /// <summary>
    /// The cases are a script that blocks the page itself, a harmless script stuck behind a page
    /// that is already blocked, and a promise that never settles while the page stays idle. In the
    /// second, the loop starts from a timer so that the `Evaluate` call that plants it can return
    /// first.
    /// </summary>
    [Theory]
    [InlineData("while (true) {}", "")]
    [InlineData("1 + 1", "setTimeout(() => { while (true) {} }, 0)")]
    [InlineData("new Promise(() => {})", "")]
    public void A_script_that_never_returns_times_out_and_the_page_answers_again(string script, string pageScript)
    {
        using var scene = Loaded(_quick);
        if (pageScript.Length > 0)
        {
            scene.Evaluate(pageScript);
        }

        // The condition counts its own calls while the script hangs. More than 20 within the 1 s
        // timeout shows that waiting for a script does not hold up the frames.
        var steps = 0L;
        var result = Pending(scene, script);
        scene.PumpUntil(
            () =>
            {
                steps++;
                return result.Value is not null;
            },
            "the script's timeout");

        Assert.Equal(ScriptResultCode.TimedOut, result.Value!.Value.Code);
        Assert.True(steps > 20, $"only {steps} frame steps while the script ran");
        scene.PumpUntil(() => scene.Evaluate("'alive'") == (ScriptResultCode.Success, "alive"), "the page to answer again");
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_browser_that_stops_answering_fails_its_commands_with_one_error_line_and_answers_again_when_it_resumes()
    {
        using var scene = Loaded(_quick);
        var browser = scene.View.Page!.BrowserProcessId;

        // A stopped process is alive but silent, so commands go unanswered and have to run into
        // their time limits.
        BrowserProcesses.Signal(browser, "STOP");
        try
        {
            scene.View.Load(scene.Server.Url("/page?again"));
            var script = Pending(scene, "1 + 1");
            // The script gives up after 1 s and the navigation after 2 s, so both conditions are
            // needed before the results are read.
            scene.PumpUntil(() => script.Value is not null && scene.Errors.Count > 0, "the commands to time out");
            // Three more seconds exceed the command limit, so a second error line would have time
            // to appear.
            scene.PumpFor(TimeSpan.FromSeconds(3));

            Assert.Equal(ScriptResultCode.TimedOut, script.Value!.Value.Code);
            Assert.Equal("Web view: the browser did not answer Page.navigate within 2 s", Assert.Single(scene.Errors));
        }
        finally
        {
            // Resuming in `finally` means that even after a failed assertion the scene is disposed
            // with a running browser.
            BrowserProcesses.Signal(browser, "CONT");
        }

        AssertWorks(scene);
    }

    /// <summary>
    /// The page and the scheme are registered before the load, and `Clear` comes last so that this
    /// load is not counted. The caller owns the scene and disposes it.
    /// </summary>
    private static WebViewScene Loaded(WebViewOptions options)
    {
        var scene = new WebViewScene(options);
        scene.Server.Page("/page", Page);
        scene.View.AddUrlScheme("porthole");
        scene.LoadAndWait(scene.Server.Url("/page"));
        scene.Clear();
        return scene;
    }

    /// <summary>Starts a script and gives a box its result lands in.</summary>
    private static StrongBox<(ScriptResultCode Code, string Data)?> Pending(WebViewScene scene, string script)
    {
        // The tuple is nullable so that null means no answer yet, which an answer with empty data
        // could not be mistaken for.
        var box = new StrongBox<(ScriptResultCode Code, string Data)?>();
        scene.View.EvaluateJavaScript(script, (code, data) => box.Value = (code, data));
        return box;
    }

    /// <summary>Scripts run and page messages arrive.</summary>
    private static void AssertWorks(WebViewScene scene)
    {
        Assert.Equal((ScriptResultCode.Success, "2"), scene.Evaluate("1 + 1"));
        scene.Messages.Clear();
        scene.View.EvaluateJavaScript("location.href = 'porthole://report/after?n=1'");
        scene.PumpUntil(() => scene.Messages.Count > 0, "a page message");
        Assert.Equal("report/after", scene.Messages[0].Path);
    }
}
