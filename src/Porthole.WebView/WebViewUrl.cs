using System.Globalization;
using System.Net;
using System.Text;

namespace Porthole.WebView;

/// <summary>URL text helpers of the web view: the normal encoding used for loads, and the parser for scheme messages.</summary>
public static class WebViewUrl
{
    /// <summary>
    /// The origin of an absolute http or https address, written as the browser writes it: the scheme, "://", the
    /// host in lower case (an IPv6 address in brackets, a name in its ASCII form) and the port unless it is the
    /// scheme's own, as in <c>http://127.0.0.1:8080</c>; null for any other text.
    /// </summary>
    public static string? Origin(string? url)
    {
        if (url is null || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            return null;
        }

        var host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host : uri.IdnHost;
        var port = uri.IsDefaultPort ? string.Empty : ":" + uri.Port.ToString(CultureInfo.InvariantCulture);
        return string.Concat(uri.Scheme, "://", host.ToLowerInvariant(), port);
    }

    /// <summary>
    /// Percent-encodes, as UTF-8, every character that may not appear in a URL (spaces, controls, non-ASCII,
    /// and <c>"&lt;&gt;\^`{|}</c>); reserved characters and existing percent escapes are left as they are.
    /// </summary>
    public static string Encode(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var builder = new StringBuilder(url.Length + 16);
        Span<byte> bytes = stackalloc byte[4];
        for (var i = 0; i < url.Length; i++)
        {
            var c = url[i];
            if (c == '%' && i + 2 < url.Length && Uri.IsHexDigit(url[i + 1]) && Uri.IsHexDigit(url[i + 2]))
            {
                builder.Append(c);
                continue;
            }

            if (c > ' ' && c < 0x7f && c is not ('"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}' or '%'))
            {
                builder.Append(c);
                continue;
            }

            var length = char.IsHighSurrogate(c) && i + 1 < url.Length && char.IsLowSurrogate(url[i + 1])
                ? Encoding.UTF8.GetBytes(url.AsSpan(i++, 2), bytes)
                : Encoding.UTF8.GetBytes(char.IsSurrogate(c) ? "\uFFFD" : c.ToString(), bytes);
            foreach (var b in bytes[..length])
            {
                builder.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// Splits a URL into a message: scheme (lower case), path (after the scheme and any <c>//</c>, up to <c>?</c> or
    /// <c>#</c>) and the query arguments, percent-decoded with <c>+</c> as a space (the last of repeated names wins).
    /// Text without a valid scheme gives an empty scheme; text without a query gives no argument map. Never throws.
    /// </summary>
    public static WebViewMessage Parse(string? rawText)
    {
        var raw = rawText ?? string.Empty;
        var rest = raw.AsSpan();
        var scheme = string.Empty;
        var colon = rest.IndexOf(':');
        if (colon > 0 && IsScheme(rest[..colon]))
        {
            scheme = rest[..colon].ToString().ToLowerInvariant();
            rest = rest[(colon + 1)..];
        }

        var fragment = rest.IndexOf('#');
        if (fragment >= 0)
        {
            rest = rest[..fragment];
        }

        var queryStart = rest.IndexOf('?');
        var pathPart = queryStart >= 0 ? rest[..queryStart] : rest;
        if (pathPart.StartsWith("//", StringComparison.Ordinal))
        {
            pathPart = pathPart[2..];
        }

        Dictionary<string, string>? arguments = null;
        if (queryStart >= 0)
        {
            arguments = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in rest[(queryStart + 1)..].ToString().Split('&'))
            {
                if (pair.Length == 0)
                {
                    continue;
                }

                var equals = pair.IndexOf('=', StringComparison.Ordinal);
                var name = Decode(equals >= 0 ? pair[..equals] : pair);
                arguments[name] = equals >= 0 ? Decode(pair[(equals + 1)..]) : string.Empty;
            }
        }

        return new WebViewMessage(raw, scheme, pathPart.ToString(), arguments);
    }

    private static bool IsScheme(ReadOnlySpan<char> text)
    {
        if (!char.IsAsciiLetter(text[0]))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.'))
            {
                return false;
            }
        }

        return true;
    }

    // Percent escapes decode as UTF-8 (a multi-byte character's escapes together) and '+' as a space;
    // malformed escapes stay as they are.
    private static string Decode(string text) => WebUtility.UrlDecode(text);
}
