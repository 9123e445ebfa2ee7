using System.Globalization;
using System.Text.RegularExpressions;
using Porthole.Engine;
using Porthole.Logging;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>Whatever the page sends, the log stays bounded: page text is cut in every line, and a flood folds into counts.</summary>
public sealed partial class BoundedLogTests : WebHostHarness
{
    private const int Huge = 100_000;

    private readonly List<LogEntry> _all = [];

    public BoundedLogTests() => Engine.Log.AddListener(_all.Add);

    private static string Report(string name, string value, string detail) =>
        "porthole://report?report=" + Uri.EscapeDataString($"{{\"name\":\"{name}\",\"value\":{value},\"detail\":\"{detail}\"}}");

    public static TheoryData<string, string, int, int> HugeMessages => new()
    {
        // What it is, the raw URL, then the reports and error lines it must still give.
        { "a report with a huge detail", Report("big", "7", new string('d', Huge)), 1, 0 },
        { "a report sent down a huge path", "porthole://" + new string('p', Huge) + Report("n", "1", "d")["porthole://".Length..], 1, 0 },
        { "a report whose huge key holds an object", "porthole://r?report=" + Uri.EscapeDataString($"{{\"{new string('k', Huge)}\":{{}}}}"), 0, 1 },
        { "a report whose value is a huge non-number", Report("n", $"\"{new string('1', Huge)}x\"", "d"), 0, 1 },
        { "a link too long for the system to open", "mailto:" + new string('m', Huge), 0, 1 },
        { "a huge scheme nobody registered", new string('s', Huge) + ":?report=" + new string('r', Huge), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(HugeMessages))]
    public void A_huge_message_keeps_its_outcome_and_every_line_it_writes_is_cut_with_a_mark(string what, string raw, int reports, int errors)
    {
        var (_, view) = OpenWebHost();
        _all.Clear();

        view.ReportMessage(raw, sinceUserInput: TimeSpan.Zero);

        Assert.True(Reports.Count() == reports, what);
        Assert.True(Errors.Count() == errors, what);
        var limit = Engine.Log.PageTextMaxChars;
        Assert.All(_all, l => Assert.True(l.Message.Length <= 5 * limit, $"{what}: a line of {l.Message.Length} characters: {l.Message[..Math.Min(200, l.Message.Length)]}"));
        Assert.Contains(_all, l => CutMark().IsMatch(l.Message));
    }

    [Fact]
    public void A_report_forwarded_from_a_huge_message_still_reaches_the_host_whole()
    {
        var (_, view) = OpenWebHost();
        var detail = new string('d', Huge);

        view.ReportMessage(Report("big", "7", detail));

        Assert.Equal($"report web|big|7|1|{detail}|porthole|False|7", Assert.Single(Reports));
    }

    [Fact]
    public void A_flood_of_one_large_message_writes_a_few_copies_of_each_line_and_counts_the_rest()
    {
        const int Messages = 10_000;
        var (_, view) = OpenWebHost();
        var raw = Report("flood", "3", new string('f', 20_000));
        Advance(1.5);
        _all.Clear();

        for (var i = 0; i < Messages; i++)
        {
            view.ReportMessage(raw);
        }

        Advance(Porthole.Engine.EngineLog.DefaultRepeatWindowSeconds + 0.1);

        Assert.Equal(Messages, Reports.Count());

        // Each message writes five lines: the message, its trace line, the report, the host call's trace line and
        // the host's answer. Every one is shown at most a few times in the window and the rest are counted, so
        // together they account for every line written. The host call's trace line carries its duration, so
        // those differ more often than not; each quotes every text cut short.
        var counts = _all.Select(l => RepeatCount().Match(l.Message)).Where(m => m.Success).ToList();
        var shown = _all.Where(l => !RepeatCount().IsMatch(l.Message)).ToList();
        Assert.Equal(5L * Messages, shown.Count + counts.Sum(m => m.Groups["n"].Success ? long.Parse(m.Groups["n"].Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture) : 1));
        Assert.All(shown.GroupBy(l => (l.Channel, l.Message)), g => Assert.True(g.Count() <= Porthole.Engine.EngineLog.DefaultRepeatsShownPerWindow, g.Key.Message));
        var hostCalls = shown.Where(l => l.Channel == LogChannel.Bridge && l.Message.StartsWith("host ", StringComparison.Ordinal)).ToList();
        Assert.All(hostCalls, l => Assert.True(l.Message.Length < 1_000, l.Message));
        Assert.True(shown.Except(hostCalls).Sum(l => l.Message.Length) < 20_000, $"{shown.Except(hostCalls).Sum(l => l.Message.Length)} characters written");
    }

    [GeneratedRegex(@"… \([0-9,]+ more characters?\)")]
    private static partial Regex CutMark();

    [GeneratedRegex(@"^\(the .*repeated (once|(?<n>[0-9,]+) times)\)$")]
    private static partial Regex RepeatCount();
}
