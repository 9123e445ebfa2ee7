using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.WebView;

namespace App;

/// <summary>Runs scripts in the page and writes each one, with its result and round trip, to the bridge trace.</summary>
public static class PageScripts
{
    /// <summary>How <see cref="ReadableArguments"/> shows a message that has no query.</summary>
    public const string NoArguments = "(none)";

    private const int TraceTextLength = 160;

    /// <summary>
    /// <paramref name="text"/> as a JavaScript string literal: quotes, backslashes, line breaks, markup and
    /// every non-ASCII character are escaped, so the text can never end the literal or become code.
    /// </summary>
    public static string ToStringLiteral(string? text) => JsonSerializer.Serialize(text ?? string.Empty);

    /// <summary>Evaluates <paramref name="script"/> in <paramref name="view"/>, traced in <paramref name="log"/>, then runs <paramref name="completion"/> with the result, if given.</summary>
    public static void Evaluate(EngineLog log, IWebView view, string script, Action<ScriptResultCode, string>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(script);
        var started = Stopwatch.GetTimestamp();
        view.EvaluateJavaScript(script, (code, data) =>
        {
            var elapsed = Stopwatch.GetElapsedTime(started);
            log.Bridge(string.Format(
                CultureInfo.InvariantCulture,
                "script {0} -> {1} {2} in {3:0.0} ms",
                TraceQuote(Shorten(script)),
                code,
                TraceQuote(Shorten(data)),
                elapsed.TotalMilliseconds));
            completion?.Invoke(code, data);
        });
    }

    /// <summary>
    /// <paramref name="text"/> in double quotes as people read it, for the bridge trace: quotes and non-ASCII as they
    /// are, line breaks and control characters spelled out, so the text stays on its line.
    /// </summary>
    internal static string TraceQuote(string? text) => "\"" + LogText.Readable(text) + "\"";

    /// <summary>
    /// A message's arguments as people read them, on one line: <c>name=value</c> pairs joined by ", ", each part
    /// readable as <see cref="LogText.Readable"/> makes it; "(none)" for a message without a query.
    /// </summary>
    public static string ReadableArguments(IReadOnlyDictionary<string, string>? arguments) =>
        arguments is null
            ? NoArguments
            : string.Join(", ", arguments.Select(a => LogText.Readable(a.Key) + "=" + LogText.Readable(a.Value)));

    /// <summary><paramref name="text"/> cut to a length that keeps the trace readable, with a mark saying how much went.</summary>
    internal static string Shorten(string? text) => LogText.Cut(text, TraceTextLength);
}
