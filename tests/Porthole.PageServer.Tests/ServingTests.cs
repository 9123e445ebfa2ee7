/*
 * Exercises PageFolder directly, with no server or socket: each test passes a method and a raw
 * request path to Respond and checks the status, headers and body that come back. xUnit builds a
 * new instance of the class for each test case, so a case has its own temporary site, error list
 * and PageFolder, and Dispose deletes the site afterwards. The paths name files and links that
 * TempSite creates, so a change there can alter what a case here proves.
 */
using System.Text;
using Xunit;

namespace Porthole.PageServer.Tests;

public sealed class ServingTests : IDisposable
{
    private readonly TempSite _site = new();
    private readonly List<string> _errors = [];
    private readonly PageFolder _folder;

    public ServingTests() => _folder = new PageFolder(_site.Root, _errors.Add);

    public void Dispose() => _site.Dispose();

    /// <summary>
    /// Names match without regard to case, and the last match wins when a header occurs twice.
    /// </summary>
    private static string? Header(PageResponse response, string name) =>
        response.Headers.LastOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>
    /// Two rows reach sub/page.txt by another route: %62 is an escaped "b", so /su%62/page.txt
    /// decodes to /sub/page.txt, and link-in.txt is a link whose target stays inside the site.
    /// </summary>
    public static TheoryData<string, string, string> ServedFiles => new()
    {
        { "/", "text/html; charset=utf-8", TempSite.IndexMarker },
        { "/index.html", "text/html; charset=utf-8", TempSite.IndexMarker },
        { "/style.css", "text/css; charset=utf-8", "color: red" },
        { "/app.js", "text/javascript; charset=utf-8", "use strict" },
        { "/sub/page.txt", "text/plain; charset=utf-8", "PAGE-IN-SUB" },
        { "/su%62/page.txt", "text/plain; charset=utf-8", "PAGE-IN-SUB" },
        { "/link-in.txt", "text/plain; charset=utf-8", "PAGE-IN-SUB" },
        { "/sub/index/", "text/html; charset=utf-8", "SUB-INDEX" },
    };

    [Theory]
    [MemberData(nameof(ServedFiles))]
    public void Files_in_the_folder_are_served_with_their_type_as_utf8(string path, string contentType, string content)
    {
        var response = _folder.Respond("GET", path);

        Assert.Equal(200, response.StatusCode);
        Assert.Equal(contentType, Header(response, "Content-Type"));
        // Content-Length counts bytes, so it is compared with the byte array and not with the
        // decoded text.
        Assert.Equal(response.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), Header(response, "Content-Length"));
        Assert.Contains(content, Encoding.UTF8.GetString(response.Body), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/style.css")]
    [InlineData("/missing.txt")]
    public void Every_answer_forbids_caching_without_revalidation_and_type_sniffing(string path)
    {
        // /missing.txt is here because the headers must be on a 404 answer too.
        var response = _folder.Respond("GET", path);

        Assert.Equal("no-cache", Header(response, "Cache-Control"));
        Assert.Equal("nosniff", Header(response, "X-Content-Type-Options"));
    }

    /// <summary>
    /// The escaped rows must be judged after decoding: /%2E%2E%2Fsecret.txt becomes /../secret.txt.
    /// The sibling rows end in site2, whose full path begins with that of site, so comparing the
    /// two as bare string prefixes would let them through. loop-a.txt and loop-b.txt link to each
    /// other and never reach a file, while plain/ and tool.exe do exist in the site and still give
    /// 404.
    /// </summary>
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
    [InlineData("/sub%2f..%2f..%2fsecret.txt")]
    [InlineData("/%00.txt")]
    [InlineData("/bad%zz.txt")]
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
    [InlineData("/tool.exe")]
    public void Paths_that_are_unknown_list_a_folder_or_lead_outside_it_are_not_found(string path)
    {
        var response = _folder.Respond("GET", path);

        Assert.Equal(404, response.StatusCode);
        // The empty body shows that neither the secret text nor the name of the file in plain/ is
        // sent.
        Assert.Empty(response.Body);
    }

    [Fact]
    public void A_folder_without_its_slash_moves_to_the_address_with_it()
    {
        // sub/index holds an index.html, unlike plain above, which gives 404 with or without its
        // slash. Browsers resolve relative links against the last slash of the address, hence the
        // redirect.
        var response = _folder.Respond("GET", "/sub/index");

        Assert.Equal(301, response.StatusCode);
        Assert.Equal("/sub/index/", Header(response, "Location"));
    }

    /// <summary>
    /// Lower-case "get" is refused as well, because HTTP method names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    [InlineData("get")]
    public void Methods_other_than_get_and_head_are_refused(string method)
    {
        var response = _folder.Respond(method, "/index.html");

        Assert.Equal(405, response.StatusCode);
        Assert.Equal("GET, HEAD", Header(response, "Allow"));
        Assert.Empty(response.Body);
    }

    [Fact]
    public void Head_answers_like_get_without_the_body()
    {
        var get = _folder.Respond("GET", "/");
        var head = _folder.Respond("HEAD", "/");

        Assert.Equal(200, head.StatusCode);
        // Equal headers include Content-Length, so HEAD reports the size of the GET body although
        // its own body is empty.
        Assert.Equal(get.Headers, head.Headers);
        Assert.Empty(head.Body);
    }

    [Fact]
    public void A_file_too_large_to_hand_over_is_an_error_that_is_reported()
    {
        // The file is made one byte over the limit by setting its length, without writing any
        // content. The block closes the stream before Respond is called.
        using (var stream = File.Create(Path.Combine(_site.Root, "huge.txt")))
        {
            stream.SetLength(PageFolder.MaxFileBytes + 1);
        }

        Assert.Equal(500, _folder.Respond("GET", "/huge.txt").StatusCode);
        Assert.Contains(_errors, e => e.Contains("huge.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// The exception comes from the constructor, before any request is made.
    /// </summary>
    [Fact]
    public void A_folder_that_does_not_exist_is_refused_at_once() =>
        Assert.Throws<DirectoryNotFoundException>(() => new PageFolder(Path.Combine(_site.Folder, "none")));
}
