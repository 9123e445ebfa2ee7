/*
 * Tables for the string rules of web view addresses: splitting a message into its parts, escaping
 * an address for loading, deriving its origin, and telling whether an origin is loopback or on the
 * local network. Each test passes one text to one static method and compares the outcome, so no
 * scene or browser is needed.
 */
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>The scheme-message parser and the load encoding, as tables of cases.</summary>
public sealed class WebViewUrlTests
{
    public static TheoryData<string?, string, string, string?> ParseCases => new()
    {
        // raw text, scheme, path, arguments as "name=value;..." (null: no argument map)
        { "porthole://report?data=%7B%22a%22%3A1%7D", "porthole", "report", "data={\"a\":1}" },
        { "porthole://report/sub/path?x=1&y=two#frag", "porthole", "report/sub/path", "x=1;y=two" },
        { "PortHole://Report?x=1", "porthole", "Report", "x=1" },
        { "mailto:someone@example.com?subject=Hi%20there", "mailto", "someone@example.com", "subject=Hi there" },
        { "tel:+123456", "tel", "+123456", null },
        { "porthole://", "porthole", string.Empty, null },
        { "porthole:?", "porthole", string.Empty, string.Empty },
        { "porthole://r?a=1+2&b=%E2%82%AC&c", "porthole", "r", "a=1 2;b=€;c=" },
        { "porthole://r?a=1&a=2", "porthole", "r", "a=2" },
        { "porthole://r?bad=%zz%4&good=%41", "porthole", "r", "bad=%zz%4;good=A" },
        { "porthole://r?=v&&k=", "porthole", "r", "=v;k=" },
        { "porthole://r?q=a=b", "porthole", "r", "q=a=b" },
        { "//host/path?x=1", string.Empty, "host/path", "x=1" },
        { "/relative/path", string.Empty, "/relative/path", null },
        { "1abc://x", string.Empty, "1abc://x", null },
        { ":nothing", string.Empty, ":nothing", null },
        { "#only-fragment", string.Empty, string.Empty, null },
        { string.Empty, string.Empty, string.Empty, null },
        { null, string.Empty, string.Empty, null },
        { "???", string.Empty, string.Empty, "??=" },
        { "porthole://r?emoji=%F0%9F%98%80", "porthole", "r", "emoji=😀" },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Parse_splits_scheme_path_and_decoded_arguments_without_throwing(string? raw, string scheme, string path, string? arguments)
    {
        var message = WebViewUrl.Parse(raw);

        // Null input is reported as empty raw text, not as null.
        Assert.Equal(raw ?? string.Empty, message.RawText);
        Assert.Equal(scheme, message.Scheme);
        Assert.Equal(path, message.Path);
        // Joined in the map's own order, so the order of arguments is checked too. Null is kept
        // apart, because joining an empty map gives an empty string.
        Assert.Equal(arguments, message.Arguments is null ? null : string.Join(";", message.Arguments.Select(a => $"{a.Key}={a.Value}")));
    }

    /// <summary>
    /// A "%" followed by two hex digits counts as already escaped and is kept, so "%20" is not
    /// escaped twice, while the bare one in "100%" becomes "%25". Other characters are escaped as
    /// their UTF-8 bytes: "é" gives "%C3%A9".
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/a b", "http://127.0.0.1:8080/a%20b")]
    [InlineData("http://h/café?q=ü", "http://h/caf%C3%A9?q=%C3%BC")]
    [InlineData("http://h/p?q=%20already&r=100%", "http://h/p?q=%20already&r=100%25")]
    [InlineData("http://h/\"<x>\"{|}", "http://h/%22%3Cx%3E%22%7B%7C%7D")]
    [InlineData("http://h/p?a=1&b=2#f/g", "http://h/p?a=1&b=2#f/g")]
    public void Encode_escapes_only_what_a_url_cannot_hold(string url, string encoded) => Assert.Equal(encoded, WebViewUrl.Encode(url));

    /// <summary>
    /// Scheme and host come out in lower case, the default port (80 or 443) is dropped while 8443
    /// stays, and an international host name takes its "xn--" form. Addresses without a web origin
    /// give null, and so does the literal text "null".
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/a?b#c", "http://127.0.0.1:8080")]
    [InlineData("HTTPS://Example.COM:443/", "https://example.com")]
    [InlineData("https://example.com:8443", "https://example.com:8443")]
    [InlineData("http://[::1]:80/page", "http://[::1]")]
    [InlineData("http://b\u00fccher.example/", "http://xn--bcher-kva.example")]
    [InlineData("mailto:someone@example.com", null)]
    [InlineData("porthole://report?x=1", null)]
    [InlineData("about:blank", null)]
    [InlineData("data:text/html,<p>x</p>", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/relative/path", null)]
    [InlineData("null", null)]
    [InlineData("", null)]
    public void The_origin_of_an_address_is_written_as_the_browser_writes_it_and_only_web_addresses_have_one(string url, string? origin) =>
        Assert.Equal(origin, WebViewUrl.Origin(System.Text.RegularExpressions.Regex.Unescape(url)));

    [Theory]
    [InlineData("http://127.0.0.1:8080", true, true)]
    [InlineData("http://127.0.0.2", true, true)]
    [InlineData("http://localhost:5000", true, true)]
    [InlineData("http://[::1]:5000", true, true)]
    [InlineData("http://192.168.1.20", false, true)]
    [InlineData("http://10.0.0.7", false, true)]
    [InlineData("http://172.20.0.1", false, true)]
    [InlineData("http://172.32.0.1", false, false)]
    [InlineData("http://[fd12::1]", false, true)]
    [InlineData("https://93.184.216.34", false, false)]
    [InlineData("https://example.com", false, false)]
    public void A_page_reaches_the_local_network_as_its_address_would_in_a_browser(string origin, bool loopback, bool local) =>
        Assert.Equal((loopback, local), PageOrigins.LocalReach(origin));
}
