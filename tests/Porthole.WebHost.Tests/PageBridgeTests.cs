/*
 * Feeds raw page messages to a fake web view and checks what comes out at the host, the system
 * link opener and the logs. Each test starts with OpenWebHost, then calls ReportMessage or
 * ReportNavigationRefused on the returned view and reads the recorders inherited from the harness:
 * Reports, Errors, Opener and EngineLines. Reports take the porthole scheme and carry JSON in the
 * report query argument, while other schemes count as links. Time stands still unless a test calls
 * Advance or Frame, so expectations on link limits and gathered warnings depend on those calls.
 */
using App;
using Porthole.Engine;
using Porthole.Logging;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>Page messages through the bridge: reports to the host in every wrapping, links to the system, and what is refused.</summary>
public sealed class PageBridgeTests : WebHostHarness
{
    /// <summary>
    /// The value 12 shows up twice in the line the host records, as text in third place and as an
    /// integer in eighth, so a change here must be made in both places of the expected line.
    /// </summary>
    private const string Report = "{\"name\":\"level_up\",\"value\":12,\"detail\":\"bare\"}";

    // What the page's JSON.stringify writes: quotes and backslashes escaped, other text as it is.
    private static readonly System.Text.Json.JsonSerializerOptions _pageJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Escaping the argument keeps its quotes, braces and any ampersand inside the one query value.
    /// The path goes in as it is, so callers must pass text that is already valid in a URL.
    /// </summary>
    private static string Message(string reportArgument, string path = "report") =>
        $"porthole://{path}?report={Uri.EscapeDataString(reportArgument)}";

    /// <summary>
    /// Escaping just the quotes is enough to put Report in a JSON string because it holds no
    /// backslash. Details that do hold backslashes go through PageWrapped instead.
    /// </summary>
    public static TheoryData<string, string> Wrappings => new()
    {
        // The four forms the page may send one report in; each unwraps to the same object.
        { "bare object", Report },
        { "object in quotes", "\"" + Report.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"" },
        { "object in brackets", "[" + Report + "]" },
        { "bracketed object in quotes", "\"[" + Report.Replace("\"", "\\\"", StringComparison.Ordinal) + "]\"" },
    };

    [Theory]
    [MemberData(nameof(Wrappings))]
    public void A_report_in_any_of_the_four_wrappings_reaches_the_host_as_the_same_eight_arguments(string wrapping, string argument)
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage(Message(argument));
        // The count is checked first with the wrapping as the message, so a failure names the form
        // that broke; Assert.Single then takes out the line to compare.
        Assert.True(Reports.Count() == 1, wrapping);
        Assert.Equal("report web|level_up|12|1|bare|porthole|False|12", Assert.Single(Reports));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The text goes on exactly as sent while the integer is parsed from it: " -7 " keeps its
    /// spaces in third place and gives -7 in last place, and a plus sign stays in the text. The
    /// last two cases are the ends of the 32-bit range.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", "12", 12)]
    [InlineData("12", "12", 12)]
    [InlineData("\" -7 \"", " -7 ", -7)]
    [InlineData("\"+2147483647\"", "+2147483647", int.MaxValue)]
    [InlineData("-2147483648", "-2147483648", int.MinValue)]
    public void The_second_key_as_a_string_or_a_number_gives_its_text_and_its_integer(string json, string text, int value)
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage(Message($"{{\"name\":\"n\",\"value\":{json},\"detail\":\"d\"}}"));
        Assert.Equal($"report web|n|{text}|1|d|porthole|False|{value}", Assert.Single(Reports));
    }

    /// <summary>
    /// These reports are valid JSON objects, so they pass parsing and fail only when their values
    /// are read for the host. That is why the forward prefix is expected and not the parse prefix.
    /// 2147483648 is one more than int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"n\",\"value\":1.5,\"detail\":\"d\"}", "not a 32-bit integer: 1.5")]
    [InlineData("{\"name\":\"n\",\"value\":\"12a\",\"detail\":\"d\"}", "not a 32-bit integer: 12a")]
    [InlineData("{\"name\":\"n\",\"value\":2147483648,\"detail\":\"d\"}", "not a 32-bit integer: 2147483648")]

    // The number reader of the runtime lets trailing NULs pass, which would send 12 for the text "12\0".
    [InlineData("{\"name\":\"n\",\"value\":\"12\\u0000\",\"detail\":\"d\"}", "not a 32-bit integer: 12\0")]
    [InlineData("{\"name\":\"n\",\"value\":12}", "no 'detail'")]
    [InlineData("{\"value\":12,\"detail\":\"d\"}", "no 'name'")]
    public void A_bad_value_or_a_missing_key_sends_nothing_and_writes_one_error_line(string report, string reason)
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage(Message(report));
        Assert.Empty(Reports);
        var error = Assert.Single(Errors);
        // The prefix comes from the live settings, so rewording it there does not break the test;
        // the reason after it is fixed text.
        Assert.StartsWith(Engine.Services.Get<WebSettings>().ReportForwardErrorPrefix, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A key that is present with null, an array or an object as its value stops at the parse
    /// stage, unlike a missing key, which is a forward error. The last two cases are an unquoted
    /// key, which is not JSON, and a number, which is JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":{\"a\":1},\"value\":1,\"detail\":\"d\"}")]
    [InlineData("{\"name\":[1],\"value\":1,\"detail\":\"d\"}")]
    [InlineData("{\"name\":null,\"value\":1,\"detail\":\"d\"}")]
    [InlineData("{name:1}")]
    [InlineData("12")]
    public void A_report_that_is_not_an_object_of_values_is_a_parse_error(string report)
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage(Message(report));
        Assert.Empty(Reports);
        Assert.StartsWith(Engine.Services.Get<WebSettings>().ReportParseErrorPrefix, Assert.Single(Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases cover both halves of the range, high (D800 to DBFF) and low (DC00 to DFFF), in a
    /// value, in a key and at the very end of the text.
    /// </summary>
    [Theory]
    [InlineData("name", 0xD800, true)]
    [InlineData("name", 0xDC00, true)]
    [InlineData("name", 0xD800, false)]
    [InlineData("key", 0xDFFF, true)]
    [InlineData("key", 0xDBFF, false)]
    [InlineData("end", 0xD800, false)]
    [InlineData("end", 0xDBFF, false)]
    [InlineData("end of the object", 0xDBFF, false)]
    public void A_report_with_half_a_surrogate_pair_is_a_parse_error_not_an_exception(string where, int surrogate, bool escaped)
    {
        // Either as a character (a page can hand any string to the view) or as a \u escape, valid JSON syntax; a high
        // half as the very last character has nothing after it to pair with.
        var half = escaped ? $"\\u{surrogate:X4}" : ((char)surrogate).ToString();
        // The "end" case leaves the string and the object open so that the half is the last
        // character of the whole message. The default case closes the object first and puts the
        // half after it.
        var report = where switch
        {
            "name" => $"{{\"name\":\"a{half}b\",\"value\":1,\"detail\":\"d\"}}",
            "key" => $"{{\"k{half}\":1}}",
            "end" => $"{{\"name\":\"a\",\"value\":1,\"detail\":\"d{half}",
            _ => $"{{\"name\":\"a\",\"value\":1,\"detail\":\"d\"}}{half}",
        };
        var (_, view) = OpenWebHost();

        // The report is appended without Message, because a lone surrogate has no UTF-8 form and
        // percent-encoding could not carry it through to the parser.
        view.ReportMessage("porthole://report?report=" + report);

        Assert.Empty(Reports);
        Assert.StartsWith(Engine.Services.Get<WebSettings>().ReportParseErrorPrefix, Assert.Single(Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The third argument decodes to a quote, a backslash, a quote and then {}. It begins like a
    /// quoted report but has no closing quote, so no object comes out of it.
    /// </summary>
    [Theory]
    [InlineData("porthole://report")]
    [InlineData("porthole://report?other=1")]
    [InlineData("porthole://report?report=%22%5C%22%7B%7D")]
    public void A_bridge_message_without_a_report_or_still_quoted_after_unwrapping_is_ignored_silently(string raw)
    {
        var (_, view) = OpenWebHost();
        // Opening the host may log lines of its own, so only those added after this count are
        // examined.
        var before = EngineLines.Count;
        view.ReportMessage(raw);
        Assert.Empty(Reports);
        Assert.Empty(Errors);
        Assert.Single(EngineLines.Skip(before), l => l.Message.StartsWith("Page message", StringComparison.Ordinal));
        // Together with the check above, this shows that the page message entry is the only thing
        // logged, with no extra line at any level.
        Assert.Single(EngineLines.Skip(before));
    }

    [Theory]
    [InlineData("")]
    [InlineData("anything/at/all")]
    public void The_path_of_a_bridge_message_does_not_matter(string path)
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage(Message(Report, path));
        Assert.Single(Reports);
    }

    [Fact]
    public void A_message_is_logged_as_one_entry_of_five_lines()
    {
        var (_, view) = OpenWebHost();
        // The raw line must repeat this percent-encoded text unchanged, while the arguments line
        // shows it decoded.
        var raw = Message(Report);
        view.ReportMessage(raw);
        var entry = EngineLines.First(l => l.Message.StartsWith("Page message", StringComparison.Ordinal)).Message;
        Assert.Equal(
            [
                "Page message",
                "  scheme: [porthole]",
                "  path: [report]",
                "  arguments: [report=" + Report + "]",
                "  raw: " + raw,
            ],
            entry.Split(Environment.NewLine));
    }

    /// <summary>
    /// Line breaks, control characters, the line separator U+2028 and the direction override U+202E
    /// must come out as visible escapes, while quotes, accents and emoji stay readable. Without
    /// that, the third case would print a second line that looks like the entry's own "raw:" line.
    /// </summary>
    public static TheoryData<string, string> HostileArguments => new()
    {
        // The decoded query text, and how the entry's arguments line and the bridge trace show it.
        { "{\"detail\":\"say \\\"hi\\\"\"}", "report={\"detail\":\"say \\\"hi\\\"\"}" },
        { "ünï 日本 😀", "report=ünï 日本 😀" },
        { "a\n  raw: forged\r\nINFO    Page shown", "report=a\\n  raw: forged\\r\\nINFO    Page shown" },
        { "\u001b[2J\u0000\u2028\u202Ex", "report=\\u001B[2J\\u0000\\u2028\\u202Ex" },
    };

    [Theory]
    [MemberData(nameof(HostileArguments))]
    public void A_message_s_arguments_read_as_written_and_cannot_break_the_entry_into_more_lines(string argument, string shown)
    {
        var (_, view) = OpenWebHost();
        var bridge = new List<string>();
        // The bridge trace is a separate log message on its own channel, so it needs its own
        // listener, added before the message is sent.
        Engine.Log.AddListener(e =>
        {
            if (e.Channel == LogChannel.Bridge)
            {
                bridge.Add(e.Message);
            }
        });
        view.ReportMessage("porthole://report?report=" + Uri.EscapeDataString(argument) + "%0A%1B");

        var entry = EngineLines.First(l => l.Message.StartsWith("Page message", StringComparison.Ordinal)).Message.Split(Environment.NewLine);
        Assert.Equal(5, entry.Length);
        Assert.Equal("  arguments: [" + shown + "\\n\\u001B]", entry[3]);
        // char.IsControl does not match U+2028 or U+202E; the exact comparison above covers those
        // two.
        Assert.DoesNotContain(entry, l => l.Any(char.IsControl));
        Assert.DoesNotContain("\\u0022", entry[3], StringComparison.Ordinal);
        var trace = Assert.Single(bridge, l => l.StartsWith("page message", StringComparison.Ordinal));
        Assert.Equal("page message porthole: path \"report\" args " + shown + "\\n\\u001B", trace);
    }

    /// <summary>
    /// The bound applies to the whole decoded query, "report=" included: 7 + 3000 = 3007
    /// characters. The line keeps the first PageTextMaxChars of them, and the cut mark is given the
    /// number left out. A quote counts as one character because it is not escaped.
    /// </summary>
    [Fact]
    public void A_message_s_logged_arguments_keep_the_log_s_length_bound()
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage("porthole://report?report=" + new string('"', 3000));
        var entry = EngineLines.First(l => l.Message.StartsWith("Page message", StringComparison.Ordinal)).Message.Split(Environment.NewLine);
        Assert.Equal("  arguments: [report=" + new string('"', Engine.Log.PageTextMaxChars - "report=".Length) + LogText.CutMark(3000 + "report=".Length - Engine.Log.PageTextMaxChars) + "]", entry[3]);
    }

    /// <summary>A report sent the way the page's script sends it: JSON.stringify for the report and for each quoting.</summary>
    private static string PageWrapped(string detail, string wrapping)
    {
        // The quoted forms serialize this JSON a second time, so a quote in the detail is escaped
        // twice: a lone " becomes \" in the object and \\\" inside the quoted object. Unwrapping
        // must undo exactly one layer before the object is parsed.
        var json = Js(new Dictionary<string, object> { ["name"] = "n", ["value"] = 3, ["detail"] = detail });
        return wrapping switch
        {
            "bare" => json,
            "quoted" => Js(json),
            "bracketed" => "[" + json + "]",
            _ => Js("[" + json + "]"),
        };
    }

    private static string Js<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value, _pageJson);

    /// <summary>
    /// Six details in four wrappings give 24 cases. The ones ending in a backslash matter most,
    /// since that backslash sits right before the closing quote and is easily taken for its escape.
    /// </summary>
    public static TheoryData<string, string> QuotedDetails()
    {
        var data = new TheoryData<string, string>();
        foreach (var detail in new[] { "say \"hi\"", "\"", "a\\\"b\\", "ends with \\", "ünï \"😀\"", "two\nlines" })
        {
            foreach (var wrapping in new[] { "bare", "quoted", "bracketed", "bracketed-quoted" })
            {
                data.Add(detail, wrapping);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(QuotedDetails))]
    public void A_detail_with_quotes_and_backslashes_reaches_the_host_intact_in_every_wrapping(string detail, string wrapping)
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage(Message(PageWrapped(detail, wrapping)));
        Assert.Empty(Errors);
        // Index 4 is the detail, the fifth of the eight arguments. It is compared by itself
        // because a joined line would blur where one argument ends and the next begins.
        Assert.Equal(detail, Assert.Single(Host.ReportArguments)[4]);
    }

    [Theory]
    [InlineData("mailto:hello@example.com")]
    [InlineData("tel:+15550100")]
    [InlineData("sms:+15550100?body=hi%20there")]
    public void A_link_in_an_external_scheme_is_opened_by_the_system_and_nothing_goes_to_the_host(string raw)
    {
        var (_, view) = OpenWebHost();
        // A recent user input has to be given, or the link would be refused.
        view.ReportMessage(raw, sinceUserInput: TimeSpan.FromMilliseconds(50));
        Assert.Equal([raw], Opener.Opened);
        Assert.Contains((LogLevel.Info, "Opening link from the page: " + raw), EngineLines);
        Assert.Empty(Reports);
        // The first URL is left out because opening the host loads the page; a second one would
        // mean the link had navigated the view as well.
        Assert.Empty(view.LoadedUrls.Skip(1));
    }

    /// <summary>
    /// 950 and 1050 milliseconds sit on either side of a limit of about one second.
    /// </summary>
    public static TheoryData<int?, bool> LinkTimings => new()
    {
        // How long after the user's last click or key in the page the link came (null: never), and whether it opens.
        { null, false },
        { 0, true },
        { 950, true },
        { 1050, false },
        { 60_000, false },
    };

    [Theory]
    [MemberData(nameof(LinkTimings))]
    public void A_link_opens_only_right_after_a_click_or_key_in_the_page(int? sinceUserInputMilliseconds, bool opens)
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage("mailto:someone@example.com", sinceUserInputMilliseconds is { } ms ? TimeSpan.FromMilliseconds(ms) : null);
        // Refused links are counted and reported together, so time has to pass before the warning
        // can be expected.
        Advance(1.5);

        Assert.Equal(opens ? ["mailto:someone@example.com"] : Array.Empty<string>(), Opener.Opened);
        Assert.Equal(opens ? Array.Empty<string>() : ["1 links from the page not opened: a link opens only right after a click or key in the page, one at a time"], EngineLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void Links_a_page_sends_in_a_loop_after_one_click_open_one_a_second_and_the_rest_are_one_warning()
    {
        var (_, view) = OpenWebHost();
        // Each link claims a click 10 milliseconds ago, so the age of the click alone would let
        // all 300 through. Only loop0 opens; the other 299 are held back by the limit of one at a
        // time.
        for (var i = 0; i < 300; i++)
        {
            view.ReportMessage($"mailto:loop{i}@example.com", TimeSpan.FromMilliseconds(10));
        }

        // More than a second after loop0 the next link may open again, so the tel link goes
        // through and is not added to the 299.
        Advance(1.1);
        view.ReportMessage("tel:+15550100", TimeSpan.FromMilliseconds(10));
        Advance(1.5);

        Assert.Equal(["mailto:loop0@example.com", "tel:+15550100"], Opener.Opened);
        Assert.Equal(["299 links from the page not opened: a link opens only right after a click or key in the page, one at a time"], EngineLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
        Assert.Equal(2, EngineLines.Count(l => l.Message.StartsWith("Opening link from the page:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A refused navigation follows the same rule of a recent click, with https allowed as well.
    /// The file URL stays closed even 100 milliseconds after a click, so the scheme is checked in
    /// addition to the timing.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/news", 100, true)]
    [InlineData("https://example.com/news", null, false)]
    [InlineData("https://example.com/news", 5000, false)]
    [InlineData("file:///etc/passwd", 100, false)]
    public void A_navigation_the_view_refused_goes_to_the_system_only_when_the_user_just_clicked(string url, int? sinceUserInputMilliseconds, bool opens)
    {
        var (_, view) = OpenWebHost();
        view.ReportNavigationRefused(url, sinceUserInputMilliseconds is { } ms ? TimeSpan.FromMilliseconds(ms) : null);

        Assert.Equal(opens ? [url] : Array.Empty<string>(), Opener.Opened);
        Assert.Empty(Reports);
    }

    [Fact]
    public void A_message_in_a_scheme_that_was_never_registered_is_not_opened()
    {
        var (_, view) = OpenWebHost();
        view.ReportMessage("file:///etc/passwd");
        view.ReportMessage("javascript:alert(1)");
        Assert.Empty(Opener.Opened);
        Assert.Empty(Reports);
    }

    [Fact]
    public void A_report_without_a_live_host_bridge_is_an_error_and_reaches_nothing()
    {
        var (_, view) = OpenWebHost();
        // The host must be open first, since Instance is taken as not null here. The frame after
        // the destroy lets it take effect before the report arrives.
        EngineObject.Destroy(SDK.GameSDK.Instance!.GameObject);
        Frame();
        view.ReportMessage(Message(Report));
        Assert.Empty(Reports);
        Assert.Contains(Errors, e => e.Contains("host SDK bridge", StringComparison.Ordinal));
    }
}
