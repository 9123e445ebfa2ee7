/*
 * Scores the bridge against the oracle, one message at a time, and turns the result into text for
 * a test report. Record takes an expectation and an observation, collects each way in which they
 * differ, and adds to the running counters and samples that Describe later prints. Nothing is
 * thrown for a mismatch, so a caller has to look at FailedMessages or Failures to learn that a run
 * went wrong. The counters only grow, so each run needs its own instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>The tally of a fuzz run: what the messages had to do, and every way the bridge did otherwise, with samples.</summary>
public sealed class FuzzRun
{
    /// <summary>How many failing messages are described in full.</summary>
    public const int SamplesKept = 12;

    /// <summary>
    /// Leaves characters such as é and &lt; readable in the samples, while quotes, backslashes and
    /// control characters are still escaped and cannot break the layout of the report.
    /// </summary>
    private static readonly JsonSerializerOptions _quote = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Messages recorded.</summary>
    public int Messages { get; private set; }

    /// <summary>How many messages had to have each outcome.</summary>
    public SortedDictionary<BridgeOutcomeKind, int> Expected { get; } = [];

    /// <summary>How many messages each of the oracle's rules decided.</summary>
    public SortedDictionary<string, int> Reasons { get; } = new(StringComparer.Ordinal);

    /// <summary>How many messages failed in each way.</summary>
    public SortedDictionary<string, int> Failures { get; } = new(StringComparer.Ordinal);

    /// <summary>The first failing messages, described in full.</summary>
    public List<string> Samples { get; } = [];

    /// <summary>Messages that failed in at least one way.</summary>
    public int FailedMessages { get; private set; }

    /// <summary>Compares what message <paramref name="index"/> did with what it had to do.</summary>
    public void Record(int index, string raw, BridgeExpectation expected, BridgeObservation seen)
    {
        Messages++;
        Expected[expected.Kind] = Expected.GetValueOrDefault(expected.Kind) + 1;
        Reasons[expected.Reason] = Reasons.GetValueOrDefault(expected.Reason) + 1;
        var failures = new List<string>();
        if (seen.Escaped is not null)
        {
            failures.Add("exception escaped");
        }

        if (expected.Kind == BridgeOutcomeKind.Forwarded)
        {
            // SequenceEqual compares the boxed arguments with Equals, so order and type both
            // count: the integer 1 does not match the text "1". A Forwarded expectation must
            // therefore carry its arguments, as a null list would throw here.
            if (seen.Reports.Count == 0)
            {
                failures.Add("missed forward");
            }
            else if (seen.Reports.Count > 1 || !seen.Reports[0].SequenceEqual(expected.Arguments!))
            {
                failures.Add("wrong forward");
            }
        }
        else if (seen.Reports.Count > 0)
        {
            failures.Add("wrong forward");
        }

        if (expected.Kind == BridgeOutcomeKind.Opened)
        {
            if (seen.Opened.Count == 0)
            {
                failures.Add("missed link");
            }
            else if (seen.Opened.Count > 1 || seen.Opened[0] != expected.Link)
            {
                failures.Add("wrong link");
            }
        }
        else if (seen.Opened.Count > 0)
        {
            failures.Add("wrong link");
        }

        // Two or more lines fail under every outcome, so that test comes first and the others deal
        // with none or one. A missing line is not held against a message whose exception escaped,
        // since that is already counted under its own name.
        if (seen.ErrorLines > 1)
        {
            failures.Add("more than one error line");
        }
        else if (expected.Kind == BridgeOutcomeKind.Refused && seen.ErrorLines == 0 && seen.Escaped is null)
        {
            failures.Add("error line missing");
        }
        else if (expected.Kind != BridgeOutcomeKind.Refused && seen.ErrorLines == 1)
        {
            failures.Add("unexpected error line");
        }

        // No outcome allows for a warning, so a single one fails the message.
        if (seen.WarningLines > 0)
        {
            failures.Add("warning line");
        }

        if (failures.Count == 0)
        {
            return;
        }

        // Counts the message once, while the loop below counts each of its failures. A missed
        // forward with an unexpected error line adds one here and two to Failures, whose sum can
        // thus exceed FailedMessages.
        FailedMessages++;
        foreach (var failure in failures)
        {
            Failures[failure] = Failures.GetValueOrDefault(failure) + 1;
        }

        // The cap limits the descriptions only; the counters above go on for later failures.
        if (Samples.Count < SamplesKept)
        {
            Samples.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"#{index} {string.Join(", ", failures)}: {Quote(raw)}\n    expected {expected.Kind} ({expected.Reason}){Arguments(expected.Arguments)}{(expected.Link is null ? string.Empty : " " + Quote(expected.Link))}\n    saw {seen.Reports.Count} reports{string.Concat(seen.Reports.Select(Arguments))}, {seen.Opened.Count} links, {seen.ErrorLines} error lines, {seen.WarningLines} warnings{(seen.Escaped is { } ex ? $", {ex.GetType().Name}: {ex.Message}" : string.Empty)}"));
        }
    }

    /// <summary>The tally in a few lines: the outcomes due, the failures by kind, and the samples.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        // Expected is sorted by enum value, so outcomes appear in the order of their declaration.
        // The invariant culture keeps the text the same on every machine, with 12000 printed as
        // 12,000.
        text.Append(CultureInfo.InvariantCulture, $"{Messages:N0} messages: ")
            .AppendJoin(", ", Expected.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Value:N0} {e.Key.ToString().ToLowerInvariant()}")))
            .Append('\n')
            .Append("  by rule: ")
            .AppendJoin(", ", Reasons.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Key} {r.Value:N0}")))
            .Append('\n')
            .Append(CultureInfo.InvariantCulture, $"  failed messages: {FailedMessages:N0}");
        foreach (var failure in Failures)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  {failure.Key}: {failure.Value:N0}");
        }

        foreach (var sample in Samples)
        {
            text.Append("\n  ").Append(sample);
        }

        return text.ToString();
    }

    /// <summary>
    /// Cuts at 300 characters so that a huge message cannot flood the report; the ellipsis that
    /// marks the cut stands inside the quotes.
    /// </summary>
    private static string Quote(string text) =>
        JsonSerializer.Serialize(text.Length <= 300 ? text : text[..300] + "…", _quote);

    /// <summary>
    /// Only strings are quoted, so a sample shows "1" and 1 as different arguments. A null list
    /// adds nothing, and a null element shows as an empty place.
    /// </summary>
    private static string Arguments(object?[]? arguments) =>
        arguments is null ? string.Empty : " [" + string.Join(", ", arguments.Select(a => a is string s ? Quote(s) : Convert.ToString(a, CultureInfo.InvariantCulture))) + "]";
}
