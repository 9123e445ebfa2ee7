using Porthole.Engine;
using Porthole.Framework;
using Porthole.Logging;
using Porthole.WebView;
using SDK;

namespace App;

/// <summary>
/// Turns what the page sends into calls out of the app: a message in the bridge scheme carries a report, which
/// goes to the host as its eight-argument call; a message in a link scheme, or a navigation the view refused,
/// goes to the system's opener through <see cref="ExternalLinks"/>. Every message is logged as one entry with
/// its page text made readable and cut to the log's bounds; nothing is ever reported back to the page.
/// </summary>
/// <param name="texts">The bridge scheme, the report's argument and keys, and the log's labels.</param>
/// <param name="log">Where messages, reports and failures are written.</param>
/// <param name="links">The gate between the page and the system's opener.</param>
/// <param name="receiver">The host's report call as it is now; null while the host SDK bridge is not there.</param>
/// <param name="nowSeconds">The frame loop's time in seconds, which the link gate measures against.</param>
public sealed class PageBridge(WebSettings texts, EngineLog log, ExternalLinks links, Func<IReportReceiver?> receiver, Func<double> nowSeconds)
{
    /// <summary>The gate between the page and the system's opener.</summary>
    public ExternalLinks Links => links;

    /// <summary>Handles a navigation to a registered scheme: a report for the host, or a link for the system.</summary>
    public void OnMessage(WebViewMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);

        // Everything here comes from the page: each part is made readable on one line (a line break or control
        // character in it cannot start a line of its own) and cut to the log's bounds.
        var arguments = PageScripts.ReadableArguments(message.Arguments);
        log.Info(string.Join(
            Environment.NewLine,
            texts.MessageHeading,
            texts.MessageSchemeLabel + log.CutPageText(LogText.Readable(message.Scheme)) + texts.MessageClosingMark,
            texts.MessagePathLabel + log.CutPageText(LogText.Readable(message.Path)) + texts.MessageClosingMark,
            texts.MessageArgumentsLabel + log.CutPageText(arguments) + texts.MessageClosingMark,
            texts.MessageRawLabel + log.CutPageText(LogText.Readable(message.RawText))));
        log.Bridge($"page message {log.CutPageText(LogText.Readable(message.Scheme))}: path {log.CutPageText(PageScripts.TraceQuote(message.Path))} args {log.CutPageText(arguments)}");

        // The view lower-cases schemes, as URL schemes are case-insensitive; so is the configured one here.
        if (!string.Equals(message.Scheme, texts.BridgeScheme.ToLowerInvariant(), StringComparison.Ordinal))
        {
            // Only the registered link schemes reach the system, only right after the user's click or key, one at
            // a time, and only through the opener, never a shell.
            links.Open(message, nowSeconds());
            return;
        }

        if (message.Arguments is null || !message.Arguments.TryGetValue(texts.ReportArgument, out var value))
        {
            return;
        }

        var unwrapped = PageReport.Unwrap(value, texts.UnwrapSearch, texts.UnwrapReplacement);
        if (unwrapped.StartsWith('"'))
        {
            return;
        }

        log.Info($"{texts.ReportLabel} {log.CutPageText(LogText.Readable(unwrapped))}");
        Dictionary<string, string> report;
        try
        {
            report = PageReport.Parse(unwrapped);
        }
        catch (FormatException ex)
        {
            log.Error($"{texts.ReportParseErrorPrefix} {log.CutPageText(ex.Message)}");
            return;
        }

        ForwardReport(report);
    }

    /// <summary>Sends a parsed page report to the host as its eight arguments; any failure is one error line.</summary>
    public void ForwardReport(IReadOnlyDictionary<string, string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        try
        {
            var host = receiver() ?? throw new InvalidOperationException("The host SDK bridge has not been created yet.");
            var name = Read(report, texts.ReportKeys[0]);
            var valueText = Read(report, texts.ReportKeys[1]);
            var detail = Read(report, texts.ReportKeys[2]);
            if (!PageReport.TryReadInteger(valueText, out var value))
            {
                throw new FormatException($"The report's '{texts.ReportKeys[1]}' is not a 32-bit integer: {valueText}");
            }

            host.SendReport(texts.ReportTextA, name, valueText, 1, detail, texts.ReportTextB, false, value);
        }
#pragma warning disable CA1031 // A bad report or a missing bridge is logged; nothing is sent.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            log.Error($"{texts.ReportForwardErrorPrefix} {log.CutPageText(ex.Message)}");
        }
    }

    /// <summary>
    /// A navigation of the page's main frame the view refused: one the user's click or key just started goes to the
    /// system's browser, as a link does; the view has logged it.
    /// </summary>
    public void OnNavigationRefused(WebViewMessage navigation)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        if (navigation.SinceUserInput is not null)
        {
            links.Open(navigation, nowSeconds(), web: true);
        }
    }

    /// <summary>Lets the link gate report a burst of links it did not open once the burst is over.</summary>
    public void Tick() => links.Tick(nowSeconds());

    private static string Read(IReadOnlyDictionary<string, string> report, string key) =>
        report.TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The report has no '{key}'.");
}
