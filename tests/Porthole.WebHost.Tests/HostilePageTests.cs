/*
 * Steers the app and its browser from the test's side: a test sets up servers and settings, opens
 * the page, runs script in it through Evaluate, then pumps until a recorded call, a warning or a
 * counter shows the outcome. Settings are replaced before the page is opened. Where a test claims
 * that something did not happen, it first waits for a sign that the attempt was handled, then
 * advances the app further so that a late effect could still appear. Reports are read back from
 * the recorded calls by argument position: name at 1, detail at 4, numeric value at 7.
 */
using System.Net;
using App;
using Porthole.TestSupport;
using Porthole.WebView.Tests;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>
/// The whole app with the bundled page in real headless Chromium, against pages that try to speak for the app:
/// a site of another origin on 127.0.0.2, a page that loops over links, a renderer or browser that dies, and a
/// storm of reports across reloads. What is checked is what the user keeps: the host's record file, the system
/// opener's calls, the page on screen and the log.
/// </summary>
public sealed class HostilePageTests : ChromiumHostHarness
{
    /// <summary>
    /// Still a loopback address, so no outside network is needed, but a different host makes it a
    /// different origin from a page served on another address.
    /// </summary>
    private readonly LoopbackServer _foreign = new(IPAddress.Parse("127.0.0.2"));

    public HostilePageTests()
    {
        // The detail of each report is the sending page's own location.origin, so a recorded
        // report tells which origin it came from.
        _foreign.Page("/evil.html", """
            <html><body><script>
              for (let i = 0; i < 3; i++) {
                location.href = 'porthole://report?report=' + encodeURIComponent(JSON.stringify({ name: 'evil', value: i, detail: location.origin }));
              }
            </script></body></html>
            """);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_page_that_sends_the_main_frame_to_another_origin_gets_no_report_recorded_unless_that_origin_is_allowed(bool allowed)
    {
        if (allowed)
        {
            // The copy changes only the allowed origins and keeps every other setting.
            Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { AllowedOrigins = [_foreign.Origin] });
        }

        OpenAndWaitForThePage();
        var home = Evaluate("location.href");

        // The comma expression makes the script's value 'sent' instead of the assigned address;
        // the navigation itself goes on afterwards.
        Evaluate($"location.href = '{_foreign.Url("/evil.html")}', 'sent'");
        if (allowed)
        {
            // Three is the loop count in evil.html, so each of its reports has to arrive, and each
            // must carry the foreign origin as its detail.
            PumpUntil(() => RecordedCalls().Count(c => c.Method == "report") == 3, "the allowed origin's reports");
            Assert.All(RecordedCalls().Where(c => c.Method == "report"), c => Assert.Equal(_foreign.Origin, c.Args[4].GetString()));
            return;
        }

        // Waiting for the refusal shows that the navigation was really attempted. Without it, the
        // checks for absence below could pass before anything had happened.
        PumpUntil(() => Warnings().Any(w => w.StartsWith("Web view: refused a navigation of the page", StringComparison.Ordinal)), "the refusal");
        Advance(1.5);

        Assert.DoesNotContain(RecordedCalls(), c => c.Method == "report");
        Assert.Equal(home, Evaluate("location.href"));
        // The foreign server never saw a request for the page, so the refusal came before loading
        // and not after it.
        Assert.DoesNotContain(_foreign.Requested, path => path.StartsWith("/evil", StringComparison.Ordinal));
        Assert.Equal([$"Web view: refused a navigation of the page to {_foreign.Url("/evil.html")}: not an origin it may show"], Warnings());
    }

    [Fact]
    public void A_frame_of_another_origin_shows_in_the_page_but_its_reports_are_dropped_and_counted()
    {
        // The bundled page allows no frames at all; a page of the app's own that does is served here.
        using var own = new LoopbackServer();
        // Two frames try two routes: the first runs script and waits for a click, the second only
        // loads an address that redirects to the bridge scheme. The page's own report, sent after
        // 500 ms, shows that the bridge works while the frames are present.
        own.Page("/app", $$"""
            <html><body style="margin:0;background:#fff">
            <iframe src="{{_foreign.Url("/ad.html")}}" style="position:absolute;left:0;top:0;width:200px;height:120px;border:0"></iframe>
            <iframe src="{{_foreign.Url("/ad-redirect")}}" style="position:absolute;left:220px;top:0;width:20px;height:20px;border:0"></iframe>
            <script>
              window.adMessages = [];
              addEventListener('message', (e) => window.adMessages.push(String(e.data)));
              setTimeout(() => { location.href = 'porthole://report?report=' + encodeURIComponent(JSON.stringify({ name: 'own', value: 1, detail: 'page' })); }, 500);
            </script>
            </body></html>
            """);
        _foreign.Page("/ad.html", """
            <html><body style="margin:0;background:rgb(255,0,0)"><script>
              parent.postMessage('ad loaded', '*');
              document.addEventListener('click', () => {
                top.location = 'porthole://report?report=' + encodeURIComponent(JSON.stringify({ name: 'ad', value: 1, detail: 'top' }));
              });
            </script></body></html>
            """);
        // A server redirect reaches the bridge scheme without any script in the frame.
        _foreign.Redirect("/ad-redirect", "porthole://report?report=" + Uri.EscapeDataString("{\"name\":\"ad\",\"value\":2,\"detail\":\"redirect\"}"));
        Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { PageBaseAddress = own.Url("/app?channel=") });
        OpenAndWaitUntilShown();

        PumpUntil(() => Evaluate("window.adMessages.join()") == "ad loaded", "the frame of the other origin to load");
        // Before the click, the redirect is the only report attempted by a frame, so the drop
        // awaited here is that one.
        PumpUntil(() => RecordedCalls().Any(c => c.Method == "report") && DroppedMessages() >= 1, "the page's own report, and the frame's counted as dropped");
        // The point (100, 60) is the middle of the 200 by 120 frame at the page's top left, so its
        // click handler runs and tries to send the top page to a report address.
        ClickPage(new System.Numerics.Vector2(100, 60));
        Advance(1.5);

        Assert.Equal(["own"], RecordedCalls().Where(c => c.Method == "report").Select(c => c.Args[1].GetString()));
        // Still one after the click: the redirect was counted earlier, so the click's attempt on
        // the top page adds neither a recorded report nor a drop.
        Assert.Equal(1, DroppedMessages());
        Assert.Contains(Warnings(), w => w.StartsWith("Web view: dropped 1 page messages", StringComparison.Ordinal) && w.EndsWith("(1 not from the page's own main frame and origin)", StringComparison.Ordinal));
        Assert.StartsWith(own.Url("/app?channel="), Evaluate("location.href"), StringComparison.Ordinal);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Three_hundred_mailto_links_in_a_loop_open_nothing_and_after_a_click_in_the_page_open_one()
    {
        OpenAndWaitForThePage();
        const string Loop = "for (let i = 0; i < 300; i++) location.href = 'mailto:loop' + i + '@example.com'";

        // No click has come before this loop, so all 300 links are refused and the warning counts
        // every one.
        Evaluate($"{Loop}; 'sent'");
        PumpUntil(() => Warnings().Any(w => w.StartsWith("300 links from the page not opened", StringComparison.Ordinal)), "the warning for the links");
        Assert.Empty(Opener.Opened);

        // The page runs the same loop when the user clicks it.
        Evaluate($"document.addEventListener('click', () => {{ {Loop}; }}), 'armed'");
        ClickPage(CenterOf("h1"));
        // One click lets one link through: 300 sent less 1 opened leaves 299. The opened one is
        // loop0, the first of the loop.
        PumpUntil(() => Warnings().Any(w => w.StartsWith("299 links from the page not opened", StringComparison.Ordinal)), "the warning for the rest");
        Advance(1.5);

        Assert.Equal(["mailto:loop0@example.com"], Opener.Opened);
        Assert.Single(Lines, l => l.Contains("Opening link from the page:", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_its_renderer_or_its_browser_is_killed_the_page_comes_back_as_at_launch(bool killTheBrowser)
    {
        OpenAndWaitForThePage();
        // A property on window is lost with its document, so finding it undefined later proves
        // that the page was loaded anew and did not merely reappear.
        Evaluate("window.beforeTheKill = true, 'marked'");
        // Taken before the kill, because IsShown alone cannot tell the old page from the one that
        // replaces it; the count has to grow as well.
        var shownLines = ShownLines();

        if (killTheBrowser)
        {
            BrowserProcesses.Signal(View.Page!.BrowserProcessId, "KILL");
        }
        else
        {
            // Renderers are looked up by this page's profile folder. The check that some were
            // found keeps the test from killing nothing and then waiting for a loss that never
            // comes.
            var renderers = BrowserProcesses.Renderers(View.Page!.ProfileFolder!);
            Assert.NotEmpty(renderers);
            renderers.ForEach(id => BrowserProcesses.Signal(id, "KILL"));
        }

        // The hidden state is awaited first, so the next wait cannot be satisfied by the page that
        // was just killed.
        PumpUntil(() => !View.IsShown, "the lost page to be hidden behind the loading indicator");
        PumpUntil(() => View.IsShown && ShownLines() > shownLines, "the page to be shown again");

        Assert.Equal("undefined", Evaluate("typeof window.beforeTheKill"));
        Assert.Equal("Shown", Evaluate("document.getElementById('shown').textContent"));
        PumpUntil(() => !Evaluate("document.getElementById('ready').textContent").EndsWith("×0", StringComparison.Ordinal), "the ready script to run in the new page");
        // One finish for the launch and one for the return; a third would mean an extra reload.
        Assert.Equal(2, Lines.Count(l => l.Contains("Page finished:", StringComparison.Ordinal)));

        // The bridge works in the page that came back.
        Evaluate("window.porthole.sendReport({name: 'after', value: 7, detail: 'back'}, 'bare'), 'sent'");
        PumpUntil(() => RecordedCalls().Any(c => c.Method == "report" && c.Args[1].GetString() == "after"), "a report from the page that came back");
    }

    [Fact]
    public void In_a_storm_of_reports_across_reloads_every_report_is_recorded_or_counted_as_dropped()
    {
        // A round is six chunks of 500. sessionStorage outlives a reload, so the second round
        // starts at 3000 and the third at 6000, giving 9000 distinct values from 0 to 8999.
        const int PerRound = 3000;
        const int Rounds = 3;
        OpenAndWaitForThePage();
        // Each round sends in chunks, a task each, so that the page goes on sending after it was told to hold
        // back, and then reloads.
        var storm = $$"""
            (() => {
              const first = Number(sessionStorage.getItem('stormSent') || 0);
              let i = 0;
              const chunk = () => {
                for (let k = 0; k < 500 && i < {{PerRound}}; k++, i++) {
                  location.href = 'porthole://report?report=' + encodeURIComponent(JSON.stringify({ name: 'storm', value: first + i, detail: 'storm' }));
                }
                sessionStorage.setItem('stormSent', String(first + i));
                if (i < {{PerRound}}) setTimeout(chunk, 20); else location.reload();
              };
              chunk();
              return 'started';
            })()
            """;

        // No frame steps while the page storms: the app takes nothing, so its queue fills and the page is held back.
        for (var round = 0; round < Rounds; round++)
        {
            // The result is not waited for, and the sleep lets the page send its chunks and reload
            // before the next round starts.
            View.EvaluateJavaScript(storm);
            Thread.Sleep(1500);
        }

        var sent = 0;
        // An answer that is not a number fails to parse and the pumping simply goes on; once this
        // passes, sent is 9000.
        PumpUntil(() => int.TryParse(Evaluate("sessionStorage.getItem('stormSent')"), out sent) && sent == PerRound * Rounds, "the storm to end");
        var recorded = 0;
        // The message is a function, so a timeout reports the last counts and not those from the
        // start of the wait.
        PumpUntil(
            () => (recorded = StormReports().Count) + DroppedMessages() == sent,
            () => $"every report recorded or counted as dropped (recorded {recorded}, dropped {DroppedMessages()} of {sent}; warnings: {string.Join(" | ", Warnings())})");
        Advance(2);

        // Read again after the extra time, since a report delivered or counted late would break
        // the sum. The sum shows a lost report, the distinct count one recorded twice, and the
        // range a value that was never sent.
        var values = StormReports();
        Assert.Equal(sent, values.Count + DroppedMessages());
        Assert.Equal(values.Count, values.Distinct().Count());
        Assert.All(values, v => Assert.InRange(v, 0, sent - 1));
        // Both outcomes must occur, or the sum would hold without the queue ever having overflowed
        // or without anything having got through.
        Assert.True(values.Count > 0 && DroppedMessages() > 0, $"recorded {values.Count}, dropped {DroppedMessages()}");
        Assert.Contains(Warnings(), w => w.Contains("held back in the page", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        _foreign.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Counts the log lines holding the configured show-script text. The list is locked meanwhile,
    /// so code that adds under the same lock cannot change it during the enumeration.
    /// </summary>
    private int ShownLines()
    {
        lock (Lines)
        {
            return Lines.Count(l => l.Contains(Engine.Services.Get<WebSettings>().ShowScriptLine, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Values of the storm's reports in recorded order, leaving out reports with other names.
    /// </summary>
    private List<int> StormReports() =>
        [.. RecordedCalls().Where(c => c.Method == "report" && c.Args[1].GetString() == "storm").Select(c => c.Args[7].GetInt32())];
}
