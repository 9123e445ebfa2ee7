using System.Text.RegularExpressions;
using Porthole.WebView.DevTools;

namespace Porthole.WebView.Tests;

/// <summary>
/// The page's JavaScript dialogs in a real browser, from hostile pages on loopback: none leaves the page frozen,
/// each gets the answer given, a storm of them stays bounded, and a script held up by a dialog the user has not
/// answered yet is not taken for a stuck one.
/// </summary>
public sealed partial class PageDialogTests
{
    private const string Page = """
        <html><body style="margin:0"><div style="position:fixed;inset:0" onclick="window.clicked = true"></div>
        <script>window.after = 'not yet';</script></body></html>
        """;

    // Quick to time out, so that a frozen page fails the test in seconds.
    private static readonly WebViewOptions _options = new() { ScriptTimeoutSeconds = 3, CommandTimeoutSeconds = 3 };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_an_alert_the_next_script_still_runs(bool somethingShowsDialogs)
    {
        using var scene = Loaded(out var lines);
        var shown = new List<PageDialog>();
        if (somethingShowsDialogs)
        {
            scene.View.Requests.DialogOpened += dialog =>
            {
                shown.Add(dialog);
                dialog.Accept();
            };
        }

        scene.Evaluate("setTimeout(() => { alert('one alert'); window.after = 'ran'; }, 0), 'queued'");

        Assert.Equal((ScriptResultCode.Success, "ran"), scene.Evaluate("new Promise(done => setTimeout(() => done(window.after), 20))"));
        if (somethingShowsDialogs)
        {
            var dialog = Assert.Single(shown);
            Assert.Equal((PageDialogKind.Alert, "one alert", scene.Server.Url(string.Empty)), (dialog.Kind, dialog.Message, dialog.Origin));
            Assert.True(dialog.Accepted);
        }
        else
        {
            Assert.Contains($"Web view: dismissed a JavaScript alert from {scene.Server.Url(string.Empty)} (nothing shows dialogs): \"one alert\"", Locked(lines));
        }

        Assert.Empty(scene.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loop_of_a_thousand_alerts_stays_bounded_and_the_page_keeps_answering(bool somethingShowsDialogs)
    {
        const int Count = 1000;

        // The app's scripts wait out the loop instead of stopping it as a stuck script.
        using var scene = Loaded(out var lines, _options with { ScriptTimeoutSeconds = 60 });
        var shown = 0;
        if (somethingShowsDialogs)
        {
            // A user who clicks OK at once, every time.
            scene.View.Requests.DialogOpened += dialog =>
            {
                shown++;
                dialog.Accept();
            };
        }

        scene.Evaluate($"setTimeout(() => {{ for (let i = 0; i < {Count}; i++) alert('storm ' + i); window.after = 'ran'; }}, 0), 'queued'");
        Assert.Equal((ScriptResultCode.Success, "ran"), scene.Evaluate("new Promise(done => setTimeout(() => done(window.after), 0))"));
        scene.PumpFor(DropTally.QuietTime + TimeSpan.FromMilliseconds(300));

        var limit = new WebViewOptions().MaxDialogsPerMinute;
        Assert.Equal(somethingShowsDialogs ? limit : 0, shown);
        var dialogLines = Locked(lines).Where(l => l.Contains("JavaScript", StringComparison.Ordinal)).ToList();
        Assert.InRange(dialogLines.Count, 2, 3);
        var more = dialogLines.Skip(1).Sum(l => int.Parse(MoreCount().Match(l).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Count - shown, 1 + more);
        Assert.Equal((ScriptResultCode.Success, "2"), scene.Evaluate("1 + 1"));
        Assert.Empty(scene.Errors);
    }

    [Theory]
    [InlineData("String(confirm('Delete it?'))", PageDialogKind.Confirm, true, null, "true")]
    [InlineData("String(confirm('Delete it?'))", PageDialogKind.Confirm, false, null, "false")]
    [InlineData("String(prompt('Your name?', 'Ada'))", PageDialogKind.Prompt, true, null, "Ada")]
    [InlineData("String(prompt('Your name?', 'Ada'))", PageDialogKind.Prompt, true, "Grace", "Grace")]
    [InlineData("String(prompt('Your name?', 'Ada'))", PageDialogKind.Prompt, false, null, "null")]
    [InlineData("String(alert('Saved'))", PageDialogKind.Alert, true, null, "undefined")]
    public void A_dialog_answered_some_frames_later_gives_the_page_that_answer(string script, PageDialogKind kind, bool accept, string? typed, string expected)
    {
        using var scene = Loaded(out _);
        PageDialog? open = null;
        scene.View.Requests.DialogOpened += dialog => open = dialog;
        (ScriptResultCode, string)? result = null;
        scene.View.EvaluateJavaScript(script, (code, data) => result = (code, data));
        scene.PumpUntil(() => open is not null, "the dialog");

        // The user reads it for a while, then answers.
        scene.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Null(result);
        if (accept)
        {
            open!.Accept(typed);
        }
        else
        {
            open!.Cancel();
        }

        scene.PumpUntil(() => result is not null, "the script's result");
        Assert.Equal((ScriptResultCode.Success, expected), result);
        Assert.Equal(kind, open.Kind);
        Assert.Equal(kind == PageDialogKind.Prompt ? "Ada" : string.Empty, open.DefaultPrompt);
    }

    [Fact]
    public void A_script_held_up_by_a_dialog_the_user_has_not_answered_is_not_stopped_and_no_stall_is_reported()
    {
        using var scene = Loaded(out _, _options with { ScriptTimeoutSeconds = 1, CommandTimeoutSeconds = 1 });
        PageDialog? open = null;
        scene.View.Requests.DialogOpened += dialog => open = dialog;
        scene.Evaluate("setTimeout(() => { const answer = confirm('Really?'); window.after = 'ran: ' + answer; }, 0), 'queued'");
        scene.PumpUntil(() => open is not null, "the dialog");

        // The app's own script cannot run while the page waits on the user; past its timeout and the command's
        // it gives up, but the page's script is not stopped for it.
        Assert.Equal(ScriptResultCode.TimedOut, scene.Evaluate("'the app asks'").Code);
        scene.PumpFor(TimeSpan.FromSeconds(3));
        open!.Accept();

        Assert.Equal((ScriptResultCode.Success, "ran: true"), scene.Evaluate("window.after"));
        Assert.Empty(scene.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_that_asks_to_be_kept_is_left_or_kept_as_the_user_answers(bool leave)
    {
        using var scene = Loaded(out _);
        scene.Server.Page("/elsewhere", "<html><body>elsewhere</body></html>");
        PageDialog? open = null;
        scene.View.Requests.DialogOpened += dialog => open = dialog;
        scene.Evaluate("addEventListener('beforeunload', e => { e.preventDefault(); e.returnValue = 'stay'; }), 'armed'");

        // Browsers ask only for a page the user has used.
        scene.View.Show(false, ShowEdge.None, 0);
        scene.Click(100, 100);

        // The click goes to the browser as input, apart from scripts: it is there once the page has seen it.
        scene.PumpUntil(() => scene.Evaluate("String(window.clicked)") == (ScriptResultCode.Success, "true"), "the click to reach the page");
        scene.Clear();
        scene.View.Load(scene.Server.Url("/elsewhere"));
        scene.PumpUntil(() => open is not null, "the page to ask");
        Assert.Equal((PageDialogKind.BeforeUnload, string.Empty), (open!.Kind, open.Message));

        if (leave)
        {
            open.Accept();
            scene.PumpUntil(() => scene.Finished.Count > 0, "the page to go");
            Assert.Equal(scene.Server.Url("/elsewhere"), scene.Finished[0].Url);
        }
        else
        {
            open.Cancel();
            scene.PumpFor(TimeSpan.FromSeconds(1));
            Assert.Empty(scene.Finished);
            Assert.Equal((ScriptResultCode.Success, "not yet"), scene.Evaluate("window.after"));
        }

        Assert.Empty(scene.Errors);
    }

    [GeneratedRegex(@"dismissed (\d+) more")]
    private static partial Regex MoreCount();

    private static List<string> Locked(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }

    private static WebViewScene Loaded(out List<string> lines, WebViewOptions? options = null)
    {
        var scene = new WebViewScene(options ?? _options);
        scene.Server.Page("/page", Page);
        scene.LoadAndWait(scene.Server.Url("/page"));
        lines = scene.Lines;
        return scene;
    }
}
