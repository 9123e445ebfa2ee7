using System.Text.Json;
using Porthole.Logging;
using Porthole.TestSupport;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// How many of the page's JavaScript dialogs reach the user, on a clock of the test's own: one at a time, at most
/// the limit in any minute, and the rest dismissed and counted, so that a page cannot keep the user clicking.
/// </summary>
public sealed class DialogLimitTests
{
    private readonly ManualTimeProvider _clock = new();
    private readonly Requests _requests = new();
    private readonly PageDialogs _dialogs;

    public DialogLimitTests() =>
        _dialogs = new PageDialogs(new WebViewOptions { MaxDialogsPerMinute = 3 }, _clock, () => _requests);

    [Fact]
    public void While_one_is_open_the_next_is_dismissed_and_once_it_is_answered_the_next_is_shown()
    {
        var first = Open("confirm", "first");
        var second = Open("confirm", "second");

        Assert.Equal([first], _requests.Shown);
        Assert.True(first.IsOpen);
        Assert.True(_dialogs.WaitsOnUser);
        Assert.False(second.IsOpen);
        Assert.False(second.Accepted);
        Assert.Equal(["Web view: dismissed a JavaScript confirm from http://127.0.0.1:8080 (another one is open): \"second\""], _requests.Lines);

        first.Accept();
        Assert.False(_dialogs.WaitsOnUser);
        var third = Open("alert", "third");
        Assert.Equal([first, third], _requests.Shown);
    }

    [Fact]
    public void At_most_the_limit_reach_the_user_in_a_minute_the_rest_are_counted_in_one_line_and_a_minute_on_they_reach_the_user_again()
    {
        for (var i = 0; i < 100; i++)
        {
            var dialog = Open("alert", $"storm {i}");
            dialog.Accept();
            _clock.Advance(TimeSpan.FromMilliseconds(100));
        }

        Assert.Equal(["storm 0", "storm 1", "storm 2"], _requests.Shown.Select(d => d.Message));
        _clock.Advance(DropTally.QuietTime);
        _dialogs.Tick();
        Assert.Equal(
            ["Web view: dismissed a JavaScript alert from http://127.0.0.1:8080 (more than 3 a minute): \"storm 3\"",
             "Web view: dismissed 96 more JavaScript dialogs without showing them (one at a time, at most 3 a minute)"],
            _requests.Lines);

        // 60.05 s after the first was shown it has left the minute; the two after it have not.
        _clock.Advance(TimeSpan.FromSeconds(60.05) - TimeSpan.FromSeconds(11));
        var later = Open("alert", "later");
        Assert.Same(_requests.Shown[^1], later);
        later.Accept();
        var tooSoon = Open("alert", "too soon");
        Assert.DoesNotContain(tooSoon, _requests.Shown);
        Assert.False(tooSoon.IsOpen);
    }

    [Fact]
    public void Without_anything_to_show_them_every_dialog_is_answered_at_once_with_one_line_for_the_first_of_a_burst()
    {
        _requests.HandlesDialogs = false;
        var answers = new[] { "alert", "confirm", "prompt", "beforeunload" }.Select(kind => Open(kind, "hello").Accepted).ToList();
        _clock.Advance(DropTally.QuietTime);
        _dialogs.Tick();

        // An alert is acknowledged, a question cancelled, and a page asking to be kept is left.
        Assert.Equal([true, false, false, true], answers);
        Assert.Empty(_requests.Shown);
        Assert.Equal(
            ["Web view: dismissed a JavaScript alert from http://127.0.0.1:8080 (nothing shows dialogs): \"hello\"",
             "Web view: dismissed 3 more JavaScript dialogs: nothing shows them"],
            _requests.Lines);
    }

    [Fact]
    public void A_dialog_the_page_closes_itself_is_no_longer_open_and_the_next_one_is_shown()
    {
        var first = Open("confirm", "first");
        _dialogs.OnClosed(Decoded<PageDomain.JavascriptDialogClosedEvent>(PageDomain.JavascriptDialogClosed, """{"frameId":"main","result":false,"userInput":""}"""));

        Assert.False(first.IsOpen);
        Assert.Null(first.Accepted);
        Assert.False(_dialogs.WaitsOnUser);
        first.Accept();
        Assert.Null(first.Accepted);
        var second = Open("confirm", "second");
        Assert.Equal([first, second], _requests.Shown);
    }

    private PageDialog Open(string type, string message)
    {
        var json = JsonSerializer.Serialize(new { type, message, defaultPrompt = string.Empty, url = "http://127.0.0.1:8080/page", frameId = "main" });
        return _dialogs.OnOpening(new PageSession(), Decoded<PageDomain.JavascriptDialogOpeningEvent>(PageDomain.JavascriptDialogOpening, json));
    }

    /// <summary>The event's parameters as the client decodes them from the browser's text.</summary>
    private static T Decoded<T>(string method, string json)
    {
        var (data, fault) = DevToolsEvents.Decode(method, json);
        Assert.Null(fault);
        return Assert.IsType<T>(data);
    }

    /// <summary>Records the dialogs handed to the user and the lines written.</summary>
    private sealed class Requests : IPageRequestListener
    {
        public List<PageDialog> Shown { get; } = [];

        public List<string> Lines { get; } = [];

        public bool HandlesDialogs { get; set; } = true;

        public void OnDialog(PageDialog dialog) => Shown.Add(dialog);

        public void OnDownload(PageDownload download) => download.Discard();

        public void OnLog(LogLevel level, string line) => Lines.Add(line);

        public void OnMainThread(Action work) => work();
    }
}
