using System.Diagnostics;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Porthole.Engine;
using Porthole.WebView;

namespace App;

/// <summary>Runs scripts in the page and writes each one, with its result and round trip, to the bridge trace.</summary>
public static class PageScripts
{
    private const int TraceTextLength = 160;

    // The trace is read by people: quotes and control characters are escaped, everything else stays as it is.
    private static readonly JsonSerializerOptions _traceOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// <paramref name="text"/> as a JavaScript string literal: quotes, backslashes, line breaks, markup and
    /// every non-ASCII character are escaped, so the text can never end the literal or become code.
    /// </summary>
    public static string ToStringLiteral(string? text) => JsonSerializer.Serialize(text ?? string.Empty);

    /// <summary>Evaluates <paramref name="script"/> in <paramref name="view"/>, then runs <paramref name="completion"/> with the result, if given.</summary>
    public static void Evaluate(IWebView view, string script, Action<ScriptResultCode, string>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(script);
        var started = Stopwatch.GetTimestamp();
        view.EvaluateJavaScript(script, (code, data) =>
        {
            var elapsed = Stopwatch.GetElapsedTime(started);
            GameEngine.CurrentOrNull?.Log.Bridge(string.Format(
                CultureInfo.InvariantCulture,
                "script {0} -> {1} {2} in {3:0.0} ms",
                TraceQuote(Shorten(script)),
                code,
                TraceQuote(Shorten(data)),
                elapsed.TotalMilliseconds));
            completion?.Invoke(code, data);
        });
    }

    /// <summary><paramref name="value"/> as JSON for the bridge trace, readable rather than safe to embed.</summary>
    internal static string TraceQuote<T>(T value) => JsonSerializer.Serialize(value, _traceOptions);

    /// <summary><paramref name="text"/> cut to a length that keeps the trace readable, with a mark saying how much went.</summary>
    internal static string Shorten(string? text) => LogText.Cut(text, TraceTextLength);
}
