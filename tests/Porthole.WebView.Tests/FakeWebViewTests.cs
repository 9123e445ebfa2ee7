/*
 * Calls the fake through IWebView as an app would, then plays the browser's part on the same
 * object through its Report and CompleteScript methods. The handlers and the script callback write
 * what they receive into local variables, which the assertions compare with what was reported.
 * Drive changes the static type only, so both sides share one instance.
 */
using Porthole.TestSupport;

namespace Porthole.WebView.Tests;

/// <summary>The fake web view that later tests drive instead of a browser.</summary>
public sealed class FakeWebViewTests
{
    [Fact]
    public void The_fake_records_requests_and_raises_what_the_test_reports()
    {
        var engine = new GameEngine(new ManualClock());
        var fake = new GameObject(engine, "Fake", typeof(FakeWebView)).GetComponent<FakeWebView>()!;
        var view = Drive(fake);
        var seen = new List<string>();
        view.PageStarted += (v, url) => seen.Add($"started {url}");
        view.PageFinished += (v, status, url) => seen.Add($"finished {status} {url}");
        view.MessageReceived += (v, m) => seen.Add($"message {m.Scheme} {m.Path} {m.Arguments!["data"]}");
        string? result = null;

        view.Load("http://page/");
        view.AddUrlScheme("porthole");
        view.EvaluateJavaScript("ready()", (code, data) => result = $"{code} {data}");
        view.EvaluateJavaScript("shown()");
        fake.ReportStarted("http://page/");
        fake.ReportFinished(200, "http://page/");
        fake.ReportMessage("porthole://report?data=%7B%7D");
        // The index is the script's position in EvaluatedScripts. Script 0, "ready()", has a
        // callback, which makes "Failure boom"; script 1, "shown()", has none, so completing it
        // must leave the result alone.
        fake.CompleteScript(0, ScriptResultCode.Failure, "boom");
        fake.CompleteScript(1, ScriptResultCode.Success, "ignored");

        Assert.Equal(["http://page/"], fake.LoadedUrls);
        Assert.Equal(["porthole"], fake.Schemes);
        Assert.Equal(["ready()", "shown()"], fake.EvaluatedScripts);
        Assert.False(fake.HasCompletion(1));
        Assert.Equal(["started http://page/", "finished 200 http://page/", "message porthole report {}"], seen);
        Assert.Equal("Failure boom", result);
    }

    private static IWebView Drive(IWebView view) => view;
}
