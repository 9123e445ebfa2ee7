using System.Globalization;
using System.Text;
using App;
using AppModule.Startup;

namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>
/// What a raw page URL must do, worked out from the bridge's rules as the README and the settings state them,
/// without the app's own URL parser, unwrapping or report reader:
/// <list type="bullet">
/// <item>The scheme is the text before the first colon when it is a letter followed by letters, digits, '+', '-'
/// or '.', compared without case. No scheme, or one that is neither the bridge's nor a link scheme: ignored.</item>
/// <item>A link scheme: the URL (without surrounding white space) goes to the system opener when it is an
/// absolute URL; otherwise one error line.</item>
/// <item>The bridge scheme: the query is what follows the first '?' up to any '#'; its '&amp;'-separated pairs are
/// percent-decoded as UTF-8 (a bad escape stays as written, bytes that are no UTF-8 become U+FFFD) with '+' as
/// a space, the last of a repeated name winning. No query or no report argument: ignored. A report that is one
/// JSON string is decoded and loses its leading and trailing brackets; any other loses its leading and trailing
/// quotes, then its leading and trailing brackets, and when it had quotes every escaped quote becomes a quote;
/// still starting with a quote: ignored. Not a JSON object of text, number and boolean values: one
/// error line. Missing one of the three keys, or a second key that is no decimal 32-bit integer (white space
/// and a sign allowed): one error line. Otherwise one report with eight arguments.</item>
/// </list>
/// </summary>
public sealed class BridgeOracle(WebSettings texts)
{
    /// <summary>What <paramref name="raw"/> must do.</summary>
    public BridgeExpectation Predict(string raw)
    {
        var colon = raw.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !IsSchemeName(raw.AsSpan(0, colon)))
        {
            return BridgeExpectation.Ignored("no scheme");
        }

        var scheme = raw[..colon];
        if (texts.ExternalLinkSchemes.Any(s => string.Equals(s, scheme, StringComparison.OrdinalIgnoreCase)))
        {
            var link = raw.Trim();
            return Uri.TryCreate(link, UriKind.Absolute, out _)
                ? new BridgeExpectation(BridgeOutcomeKind.Opened, "link", Link: link)
                : BridgeExpectation.Refused("link that is no absolute URL");
        }

        if (!string.Equals(scheme, texts.BridgeScheme, StringComparison.OrdinalIgnoreCase))
        {
            return BridgeExpectation.Ignored("other scheme");
        }

        var afterScheme = raw[(colon + 1)..];
        var hash = afterScheme.IndexOf('#', StringComparison.Ordinal);
        var beforeFragment = hash >= 0 ? afterScheme[..hash] : afterScheme;
        var question = beforeFragment.IndexOf('?', StringComparison.Ordinal);
        if (question < 0)
        {
            return BridgeExpectation.Ignored("no query");
        }

        string? report = null;
        foreach (var pair in beforeFragment[(question + 1)..].Split('&'))
        {
            if (pair.Length == 0)
            {
                continue;
            }

            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var name = PercentDecode(equals >= 0 ? pair[..equals] : pair);
            if (name == texts.ReportArgument)
            {
                report = equals >= 0 ? PercentDecode(pair[(equals + 1)..]) : string.Empty;
            }
        }

        if (report is null)
        {
            return BridgeExpectation.Ignored("no report argument");
        }

        var unwrapped = Unwrap(report);
        if (unwrapped.StartsWith('"'))
        {
            return BridgeExpectation.Ignored("still quoted once unwrapped");
        }

        if (FlatJsonObject.TryRead(unwrapped) is not { } values)
        {
            return BridgeExpectation.Refused("not an object of values");
        }

        var keys = texts.ReportKeys;
        if (!values.TryGetValue(keys[0], out var name0) || !values.TryGetValue(keys[1], out var valueText) || !values.TryGetValue(keys[2], out var detail))
        {
            return BridgeExpectation.Refused("a key missing");
        }

        if (DecimalInt32(valueText) is not { } value)
        {
            return BridgeExpectation.Refused("a value that is no 32-bit integer");
        }

        return new BridgeExpectation(
            BridgeOutcomeKind.Forwarded,
            "report",
            [texts.ReportTextA, name0, valueText, 1, detail, texts.ReportTextB, false, value]);
    }

    private static bool IsSchemeName(ReadOnlySpan<char> text)
    {
        if (!char.IsAsciiLetter(text[0]))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '+' && c != '-' && c != '.')
            {
                return false;
            }
        }

        return true;
    }

    private string Unwrap(string report)
    {
        // One whole JSON string (what the page's JSON.stringify makes of a report) is decoded as JSON.
        if (report.Length >= 2 && report[0] == '"' && DecodedJsonString(report) is { } decoded)
        {
            return Strip(decoded, '[', ']');
        }

        var unquoted = Strip(report, '"', '"');
        var inner = Strip(unquoted, '[', ']');
        return unquoted.Length == report.Length || texts.UnwrapSearch.Length == 0
            ? inner
            : inner.Replace(texts.UnwrapSearch, texts.UnwrapReplacement, StringComparison.Ordinal);
    }

    private static string Strip(string text, char leading, char trailing)
    {
        var start = 0;
        var end = text.Length;
        while (start < end && text[start] == leading)
        {
            start++;
        }

        while (end > start && text[end - 1] == trailing)
        {
            end--;
        }

        return text[start..end];
    }

    /// <summary>The text of <paramref name="json"/> when it is one JSON string of Unicode text (no half surrogate pair, escaped or not).</summary>
    private static string? DecodedJsonString(string json)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.String)
            {
                return null;
            }

            return document.RootElement.GetString();
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>'+' is a space; a run of %XX escapes is UTF-8 (what is no UTF-8 becomes U+FFFD); any other '%' stays.</summary>
    internal static string PercentDecode(string text)
    {
        var into = new StringBuilder(text.Length);
        var bytes = new List<byte>();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '%' && i + 2 < text.Length && char.IsAsciiHexDigit(text[i + 1]) && char.IsAsciiHexDigit(text[i + 2]))
            {
                bytes.Add(byte.Parse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                i += 2;
                continue;
            }

            Flush();
            into.Append(c == '+' ? ' ' : c);
        }

        Flush();
        return into.ToString();

        void Flush()
        {
            if (bytes.Count > 0)
            {
                into.Append(Encoding.UTF8.GetString([.. bytes]));
                bytes.Clear();
            }
        }
    }

    /// <summary>Optional white space (tab to carriage return, space), an optional sign, ASCII digits, optional white space; in range.</summary>
    internal static int? DecimalInt32(string text)
    {
        static bool IsSpace(char c) => c is ' ' or (>= '\t' and <= '\r');
        var start = 0;
        var end = text.Length;
        while (start < end && IsSpace(text[start]))
        {
            start++;
        }

        while (end > start && IsSpace(text[end - 1]))
        {
            end--;
        }

        var negative = false;
        if (start < end && text[start] is '+' or '-')
        {
            negative = text[start] == '-';
            start++;
        }

        if (start == end)
        {
            return null;
        }

        long magnitude = 0;
        for (var i = start; i < end; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                return null;
            }

            magnitude = Math.Min((magnitude * 10) + (text[i] - '0'), 1L << 32);
        }

        var value = negative ? -magnitude : magnitude;
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : null;
    }
}
