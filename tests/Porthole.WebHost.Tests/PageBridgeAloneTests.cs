/*
 * Feeds parsed messages straight into a page bridge and checks what comes out at its three ends:
 * the report receiver, the link opener and the log. The bridge gets its receiver and its time
 * through delegates over fields of the test, so a test can swap the receiver or move the clock
 * between two messages without building a new bridge. The constructor connects the recording
 * opener and the log listener before any bridge is made. Messages are handled directly in the
 * calls, so the results are checked without waiting.
 */
using App;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.WebView;
using SDK;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>The page bridge on its own: no panel, no web view and no host SDK component, only an engine for its log and opener.</summary>
public sealed class PageBridgeAloneTests
{
    /// <summary>
    /// Arrives at the receiver as "web|level_up|12|1|bare|porthole|False|12": the value 12 is
    /// passed twice, as text in the third argument and as a number in the last.
    /// </summary>
    private const string Report = "{\"name\":\"level_up\",\"value\":12,\"detail\":\"bare\"}";

    private readonly GameEngine _engine = new(new ManualClock());
    private readonly RecordingOpener _opener = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    /// <summary>
    /// Null stands for a host that has no receiver yet.
    /// </summary>
    private IReportReceiver? _receiver;
    private double _nowSeconds = 100;

    public PageBridgeAloneTests()
    {
        _engine.Application.UrlOpener = _opener;
        // Lines of other channels are ignored, so the exact checks on errors and warnings see the
        // general channel alone.
        _engine.Log.AddListener(e =>
        {
            if (e.Channel == LogChannel.General)
            {
                _lines.Add((e.Level, e.Message));
            }
        });
    }

    /// <summary>
    /// Evaluated at each use, so it also covers lines logged after a test began.
    /// </summary>
    private IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The bridge and its links share one settings object, the defaults if none is given.
    /// </summary>
    private PageBridge Bridge(WebSettings? texts = null)
    {
        var settings = texts ?? new WebSettings();
        return new PageBridge(settings, _engine.Log, new ExternalLinks(_engine.Application, _engine.Log, settings), () => _receiver, () => _nowSeconds);
    }

    /// <summary>
    /// Without a number the message carries no user input at all, which differs from input 0 ms
    /// ago.
    /// </summary>
    private static WebViewMessage Message(string raw, int? sinceUserInputMilliseconds = null) =>
        WebViewUrl.Parse(raw) with { SinceUserInput = sinceUserInputMilliseconds is { } ms ? TimeSpan.FromMilliseconds(ms) : null };

    /// <summary>
    /// The JSON must be escaped, since its quotes and braces do not belong in a query as they are.
    /// </summary>
    private static WebViewMessage ReportMessage(string scheme = "porthole") =>
        Message($"{scheme}://report?report={Uri.EscapeDataString(Report)}");

    [Fact]
    public void A_report_goes_to_whichever_receiver_is_there_when_it_arrives()
    {
        var bridge = Bridge();
        var first = new ReceiverLog();
        var second = new ReceiverLog();

        // With no receiver, this report becomes the single error line. It is not kept for later:
        // the first receiver ends up with one call, not two.
        bridge.OnMessage(ReportMessage());
        _receiver = first;
        bridge.OnMessage(ReportMessage());
        _receiver = second;
        bridge.OnMessage(ReportMessage());

        Assert.Equal(["web|level_up|12|1|bare|porthole|False|12"], first.Calls);
        Assert.Equal(["web|level_up|12|1|bare|porthole|False|12"], second.Calls);
        var error = Assert.Single(Errors);
        Assert.Contains("host SDK bridge has not been created", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_receiver_that_throws_is_one_error_line_and_the_next_report_still_goes()
    {
        var bridge = Bridge();
        var receiver = new ReceiverLog { FailNext = true };
        _receiver = receiver;

        // The first message throws before the receiver records anything, so the one recorded call
        // belongs to the second.
        bridge.OnMessage(ReportMessage());
        bridge.OnMessage(ReportMessage());

        Assert.Single(receiver.Calls);
        Assert.Contains("the host refused", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("PortHole", "porthole://report", true)]
    [InlineData("PortHole", "PORTHOLE://report", true)]
    [InlineData("bridge", "porthole://report", false)]
    public void The_configured_bridge_scheme_matches_whatever_its_case(string bridgeScheme, string prefix, bool reaches)
    {
        var receiver = new ReceiverLog();
        _receiver = receiver;
        var bridge = Bridge(new WebSettings { BridgeScheme = bridgeScheme });

        // Input 10 ms ago would let a link open, so an empty opener is due to the scheme and not
        // to a missing click.
        bridge.OnMessage(Message(prefix + "?report=" + Uri.EscapeDataString(Report), sinceUserInputMilliseconds: 10));

        Assert.Equal(reaches ? 1 : 0, receiver.Calls.Count);

        // A message in a scheme that is neither the bridge's nor a link's never reaches the system.
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Links_are_timed_by_the_bridge_s_clock_and_a_refused_burst_is_reported_once_it_is_over()
    {
        var bridge = Bridge();

        // At clock 100 the first link opens and the second, at the same instant, is refused
        // despite its recent input. At 101.5 the news link opens again, while the last has no user
        // input and stays closed. By the end of Tick there is one warning, with a count of 1.
        bridge.OnMessage(Message("mailto:a@example.com", sinceUserInputMilliseconds: 10));
        bridge.OnMessage(Message("mailto:b@example.com", sinceUserInputMilliseconds: 10));
        _nowSeconds += 1.5;
        bridge.OnNavigationRefused(Message("https://example.com/news", sinceUserInputMilliseconds: 10));
        bridge.OnNavigationRefused(Message("https://example.com/late"));
        bridge.Tick();

        Assert.Equal(["mailto:a@example.com", "https://example.com/news"], _opener.Opened);
        Assert.Equal(
            ["1 links from the page not opened: a link opens only right after a click or key in the page, one at a time"],
            _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void A_long_hostile_detail_reaches_the_host_whole_while_the_log_quotes_it_cut_on_one_line()
    {
        var receiver = new ReceiverLog();
        _receiver = receiver;
        // The line break followed by ERROR would start a false log line if quoted raw, and the
        // 5000 characters exceed what the log should quote.
        var detail = "a\r\nERROR   forged " + new string('x', 5000);
        var report = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["name"] = "n", ["value"] = 1, ["detail"] = detail });

        Bridge().OnMessage(Message("porthole://report?report=" + Uri.EscapeDataString(report)));

        // Index 4 is the detail, compared in full, line break included.
        Assert.Equal(detail, Assert.Single(receiver.Arguments)[4]);
        Assert.All(_lines, l => Assert.True(l.Message.Length < 4 * _engine.Log.PageTextMaxChars, l.Message[..80]));
        Assert.DoesNotContain(_lines, l => l.Message.Split(Environment.NewLine).Any(part => part.StartsWith("ERROR", StringComparison.Ordinal)));
    }

    /// <summary>A report call that keeps what it received, and can be made to fail once.</summary>
    private sealed class ReceiverLog : IReportReceiver
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Filled together with Calls, so equal indexes mean the same call; the raw values allow
        /// checks that the joined text would blur.
        /// </summary>
        public List<object[]> Arguments { get; } = [];

        public bool FailNext { get; set; }

        public void SendReport(string a1, string a2, string a3, int a4, string a5, string a6, bool a7, int a8)
        {
            // Resets itself before throwing, so exactly one call fails and leaves no entry in
            // either list.
            if (FailNext)
            {
                FailNext = false;
                throw new InvalidOperationException("the host refused");
            }

            Calls.Add(FormattableString.Invariant($"{a1}|{a2}|{a3}|{a4}|{a5}|{a6}|{a7}|{a8}"));
            Arguments.Add([a1, a2, a3, a4, a5, a6, a7, a8]);
        }
    }
}
