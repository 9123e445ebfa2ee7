using System.Net;
using Xunit;

namespace Porthole.PageServer.Tests;

public sealed class ServingTests(ServedSiteFixture fixture) : IClassFixture<ServedSiteFixture>
{
    private readonly HttpClient _client = fixture.Client;
    private readonly Uri _baseAddress = fixture.Server.BaseAddress;

    public static TheoryData<string, string, string> ServedFiles => new()
    {
        { "/", "text/html", TempSite.IndexMarker },
        { "/index.html", "text/html", TempSite.IndexMarker },
        { "/style.css", "text/css", "color: red" },
        { "/app.js", "text/javascript", "use strict" },
        { "/sub/page.txt", "text/plain", "PAGE-IN-SUB" },
        { "/link-in.txt", "text/plain", "PAGE-IN-SUB" },
    };

    [Theory]
    [MemberData(nameof(ServedFiles))]
    public async Task Files_in_the_folder_are_served_with_their_type_as_utf8(string path, string mediaType, string content)
    {
        using var response = await _client.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        Assert.Contains(content, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/style.css")]
    [InlineData("/missing.txt")]
    public async Task Every_answer_forbids_caching_without_revalidation_and_type_sniffing(string path)
    {
        using var response = await _client.GetAsync(path);

        Assert.Equal("no-cache", response.Headers.CacheControl?.ToString());
        Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
        Assert.False(response.Headers.Contains("Server"));
    }

    [Theory]
    [InlineData("/missing.txt")]
    [InlineData("/sub/missing.html")]
    [InlineData("/plain/")]
    [InlineData("/plain")]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("//etc/passwd")]
    [InlineData("/sub/../../secret.txt")]
    [InlineData("/sub/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/link-out.txt")]
    [InlineData("/absolute-link-out.txt")]
    [InlineData("/folder-out/secret.txt")]
    [InlineData("/link-to-sibling.txt")]
    [InlineData("/sibling-folder/secret.txt")]
    [InlineData("/link-to-dotfile.txt")]
    [InlineData("/loop-a.txt")]
    [InlineData("/.env")]
    [InlineData("/.hidden/file.txt")]
    [InlineData("/sub/%2e%2e/.env")]
    public async Task Paths_that_are_unknown_list_a_folder_or_lead_outside_it_are_not_found(string requestTarget)
    {
        var response = await RawHttp.GetAsync(_baseAddress, requestTarget);

        Assert.True(response.Status is 400 or 404, $"{requestTarget} answered {response.Status}");
        Assert.DoesNotContain(TempSite.SecretMarker, response.Body, StringComparison.Ordinal);
        Assert.DoesNotContain(TempSite.HiddenMarker, response.Body, StringComparison.Ordinal);
        Assert.DoesNotContain(TempSite.ListedFileName, response.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", response.Body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    public async Task Methods_other_than_get_and_head_are_refused(string method)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), "/index.html");
        using var response = await _client.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal(["GET", "HEAD"], response.Content.Headers.Allow.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Head_answers_like_get_without_the_body()
    {
        var response = await RawHttp.GetAsync(_baseAddress, "/", "HEAD");

        Assert.Equal(200, response.Status);
        Assert.Contains("Content-Type: text/html", response.Head, StringComparison.Ordinal);
        Assert.Empty(response.Body);
    }

    [Fact]
    public async Task A_request_for_another_host_name_is_refused()
    {
        var response = await RawHttp.GetAsync(_baseAddress, "/", host: $"attacker.example:{_baseAddress.Port}");

        Assert.Equal(400, response.Status);
        Assert.DoesNotContain(TempSite.IndexMarker, response.Body, StringComparison.Ordinal);
    }
}
