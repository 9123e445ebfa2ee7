/*
 * Checks that SettingChecks.WebAddressOrEmpty returns null for an empty text or an http or https
 * address, and otherwise a message quoting the value.
 */
using Porthole.Configuration;
using Xunit;

namespace Porthole.Configuration.Tests;

public sealed class SettingChecksTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("https://example.com/game?channel=", true)]
    [InlineData("http://127.0.0.1:8080/page.html?c=", true)]
    [InlineData("HTTPS://Example.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(document.cookie)//", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("::::", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("porthole://report", false)]
    [InlineData("example.com/game", false)]
    [InlineData("http://", false)]
    [InlineData(" https://example.com/", false)]
    [InlineData("https://example.com/ ", false)]
    public void A_page_address_is_an_http_or_https_address_or_empty(string value, bool accepted)
    {
        var problem = SettingChecks.WebAddressOrEmpty(value);

        if (accepted)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Equal($"must be an http or https address (such as https://example.com/page?channel=), or empty for the bundled page, got '{value}'", problem);
        }
    }
}
