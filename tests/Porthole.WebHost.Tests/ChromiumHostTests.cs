/*
 * Drives the bundled page in headless Chromium and checks what comes out on the host side. Each
 * test opens the page, triggers something by script or by a simulated click, then pumps frames
 * until the effect shows, because page and host answer each other asynchronously. The outcome is
 * read from the host's record file, the opener or the page's own DOM, so asserting before the pump
 * would race the browser.
 */
using System.Text.Json;
using AppModule.Advertising;
using Porthole.Engine;
using Porthole.UI;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>The bundled page in real headless Chromium, end to end: reports to the host's record file, rewards, links and a burst.</summary>
public sealed class ChromiumHostTests : ChromiumHostHarness
{
    /// <summary>
    /// Joins the raw JSON of the arguments, so the type shows in the comparison: the string "12"
    /// keeps its quotes while the number 12 has none.
    /// </summary>
    private static string Args(JsonElement[] args) => string.Join("|", args.Select(a => a.GetRawText()));

    [Fact]
    public void A_report_the_page_sends_reaches_the_record_file_as_the_eight_arguments()
    {
        OpenAndWaitForThePage();
        // The trailing 'sent' makes the script's result a plain string, whatever sendReport itself
        // returns.
        Evaluate("window.porthole.sendReport({name: 'page_report', value: 12, detail: 'quoted'}, 'quoted'), 'sent'");
        PumpUntil(() => RecordedCalls().Any(c => c.Method == "report"), "the report in the record file");

        var calls = RecordedCalls();
        Assert.Equal("init", calls[0].Method);
        var report = Assert.Single(calls, c => c.Method == "report");
        // The value appears twice: as text in the third argument and as a number in the eighth.
        Assert.Equal("\"web\"|\"page_report\"|\"12\"|1|\"quoted\"|\"porthole\"|false|12", Args(report.Args));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_reward_runs_the_reward_script_and_the_page_shows_the_coins()
    {
        OpenAndWaitForThePage();
        Assert.Equal("0", Evaluate("document.getElementById('coin-count').textContent"));

        // The whole road: the native button, the simulated video, its close button, then the reward script.
        Click(Panel!.ButtonRewardedVideoAd!);
        var ad = Assert.Single(AdPanels);
        Advance(0.3);
        Click(ad.CloseButton!);
        var coins = string.Empty;
        // The message is a lambda so that it is built late, with the last coin count read rather
        // than the empty starting string.
        PumpUntil(() => (coins = Evaluate("document.getElementById('coin-count').textContent")) == "50", () => $"the page to count the reward (it shows {coins}; scripts run: {string.Join(", ", Scripts)})");

        // The page tells the host its new total.
        PumpUntil(() => RecordedCalls().Any(c => c.Method == "report" && c.Args[1].GetString() == "coins"), "the page's coins report");
        var report = RecordedCalls().Single(c => c.Method == "report" && c.Args[1].GetString() == "coins");
        Assert.Equal("\"web\"|\"coins\"|\"50\"|1|\"reward\"|\"porthole\"|false|50", Args(report.Args));
    }

    [Fact]
    public void An_external_link_the_user_clicks_is_opened_through_the_system_opener_while_the_page_stays_put()
    {
        OpenAndWaitForThePage();
        var before = Evaluate("location.href");
        ClickPage(CenterOf("a[href^='mailto:']"));
        PumpUntil(() => Opener.Opened.Count > 0, "the link to reach the opener");

        Assert.Equal(["mailto:hello@example.com"], Opener.Opened);
        Assert.Equal(before, Evaluate("location.href"));
        Assert.Equal("0", Evaluate("document.getElementById('coin-count').textContent"));
        Assert.DoesNotContain(RecordedCalls(), c => c.Method == "report");
    }

    [Fact]
    public void A_burst_of_a_thousand_reports_lands_in_the_record_file_in_order_and_once_each()
    {
        const int Count = 1000;
        OpenAndWaitForThePage();
        Evaluate($$"""
            for (let i = 0; i < {{Count}}; i++) {
              location.href = 'porthole://report?report=' + encodeURIComponent(JSON.stringify({ name: 'burst', value: i, detail: 'loop' }));
            }
            'sent'
            """);
        var recorded = 0;
        // Waiting for at least the count, not exactly it, lets a surplus report reach the
        // comparison below instead of running the wait out.
        PumpUntil(() => (recorded = RecordedCalls().Count(c => c.Method == "report")) >= Count, () => $"every report of the burst (so far {recorded})");
        Frame();

        var values = RecordedCalls().Where(c => c.Method == "report").Select(c => c.Args[7].GetInt32()).ToList();
        // Comparing the whole sequence from 0 to 999 catches a lost, repeated or swapped report
        // alike.
        Assert.Equal(Enumerable.Range(0, Count), values);
    }
}
