/*
 * Passes single settings on a command line to Settings.Load, then has BuildConfig.FromSettings
 * check and convert them. Loading accepts the text as it is; bad values are refused in the second
 * step with a SettingsException whose message starts with the key. The last two tests hold the
 * other side, values that must come through unchanged.
 */
using AppModule.Startup;
using Porthole.Configuration;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>Web host settings that would break the page or the bridge are refused when the settings load.</summary>
public sealed class WebSettingsTests
{
    /// <summary>
    /// A scheme starts with a letter and has no space or colon, so "1porthole", "por thole" and
    /// "sms:" fail. Lists have a fixed length of three, and that message also says where the value
    /// came from.
    /// </summary>
    [Theory]
    [InlineData("Web.BridgeScheme=", "Web.BridgeScheme")]
    [InlineData("Web.BridgeScheme=por thole", "Web.BridgeScheme")]
    [InlineData("Web.BridgeScheme=1porthole", "Web.BridgeScheme")]
    [InlineData("Web.ExternalLinkSchemes=mailto,tel", "Web.ExternalLinkSchemes (--set): needs exactly 3 values, not 2")]
    [InlineData("Web.ExternalLinkSchemes=mailto,tel,sms:", "Web.ExternalLinkSchemes")]
    [InlineData("Web.ReportKeys=name,value", "Web.ReportKeys (--set): needs exactly 3 values, not 2")]
    public void A_scheme_that_is_no_scheme_or_a_list_of_the_wrong_length_is_an_error_naming_the_key(string setting, string message)
    {
        // Outside the Throws below, so an exception from loading would fail the test and not pass
        // for the expected one.
        var settings = Settings.Load(null, null, ["--set", setting]);
        var error = Assert.Throws<SettingsException>(() => BuildConfig.FromSettings(settings));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Zero, a word and 601 are refused: a timeout must be a number above zero and below 601.
    /// </summary>
    [Theory]
    [InlineData("Web.BrowserStartTimeoutSeconds=0", "Web.BrowserStartTimeoutSeconds")]
    [InlineData("Web.BrowserCommandTimeoutSeconds=soon", "Web.BrowserCommandTimeoutSeconds")]
    [InlineData("Web.ScriptTimeoutSeconds=601", "Web.ScriptTimeoutSeconds")]
    public void A_timeout_that_is_not_a_sensible_number_of_seconds_is_an_error_naming_the_key(string setting, string message)
    {
        var settings = Settings.Load(null, null, ["--set", setting]);
        var error = Assert.Throws<SettingsException>(() => BuildConfig.FromSettings(settings));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An origin is scheme, host and optional port, with http or https. A path, a query or another
    /// scheme is refused, and one bad entry spoils a list. The link times fail at -1 and at 60001.
    /// </summary>
    [Theory]
    [InlineData("Web.AllowedOrigins=example.com")]
    [InlineData("Web.AllowedOrigins=https://example.com/page")]
    [InlineData("Web.AllowedOrigins=https://example.com?x=1")]
    [InlineData("Web.AllowedOrigins=ftp://example.com")]
    [InlineData("Web.AllowedOrigins=https://ok.example,mailto:me@example.com")]
    [InlineData("Web.LinkGestureMilliseconds=-1")]
    [InlineData("Web.LinkIntervalMilliseconds=60001")]
    public void An_allowed_origin_that_is_not_an_origin_alone_or_a_link_time_out_of_range_is_an_error_naming_the_key(string setting)
    {
        var settings = Settings.Load(null, null, ["--set", setting]);
        var error = Assert.Throws<SettingsException>(() => BuildConfig.FromSettings(settings));
        Assert.StartsWith(setting[..setting.IndexOf('=', StringComparison.Ordinal)], error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Allowed_origins_are_taken_as_written_with_or_without_a_port_or_a_last_slash()
    {
        // Commas separate the entries. The last slash of the second is kept, and the colons inside
        // the IPv6 address are not taken for a port.
        var settings = Settings.Load(null, null, ["--set", "Web.AllowedOrigins=https://example.com,http://127.0.0.2:8080/,https://[::1]:9000"]);
        Assert.Equal(["https://example.com", "http://127.0.0.2:8080/", "https://[::1]:9000"], BuildConfig.FromSettings(settings).Web.AllowedOrigins);
    }

    [Fact]
    public void Schemes_with_digits_plus_dash_and_dot_are_taken()
    {
        // Each --set gives one key, so two are needed here. After its first letter a scheme may
        // hold digits, '+', '-' and '.'.
        var settings = Settings.Load(null, null, ["--set", "Web.BridgeScheme=app-2.bridge+x", "--set", "Web.ExternalLinkSchemes=mailto,tel,x-open"]);
        var web = BuildConfig.FromSettings(settings).Web;
        Assert.Equal("app-2.bridge+x", web.BridgeScheme);
        Assert.Equal(["mailto", "tel", "x-open"], web.ExternalLinkSchemes);
    }
}
