/*
 * Pages, redirects and a compressed page are served locally, and each test loads one and compares
 * the recorded starts and finishes. `LoadAndWait` gives the status and URL of the finished load,
 * while `Started` and `Finished` keep the order of events. The scene is shared by the class, so
 * the exact comparisons rely on those lists being empty when a load begins, and tests that call
 * `Load` themselves clear them first.
 */
namespace Porthole.WebView.Tests;

/// <summary>Page-started and page-finished notifications against pages served on the loopback address.</summary>
public sealed class PageLifecycleTests : IClassFixture<WebViewScene>
{
    private readonly WebViewScene _scene;

    public PageLifecycleTests(WebViewScene scene)
    {
        _scene = scene;
        scene.Server.Page("/ok", "<html><body>ok</body></html>");
        scene.Server.Page("/missing", "<html><body>not here</body></html>", status: 404);
        // The two redirects form a chain, `/hop1` to `/hop2` to `/ok`, which gives three starts
        // for one load.
        scene.Server.Redirect("/hop1", "/hop2");
        scene.Server.Redirect("/hop2", "/ok");
        scene.Server.Page("/script-hop", "<html><body><script>location.href = '/ok';</script></body></html>");
        scene.Server.GzipPage("/packed", "<html><body><p id=\"text\">unpacked fine</p></body></html>");
    }

    [Fact]
    public void A_compressed_page_arrives_readable()
    {
        var finished = _scene.LoadAndWait(_scene.Server.Url("/packed"));

        Assert.Equal(200, finished.Status);
        // If the body were shown still compressed, the element would not exist and the script
        // would answer "garbled" instead of failing.
        Assert.Equal("unpacked fine", _scene.Evaluate("document.getElementById('text')?.textContent ?? 'garbled'").Data);
    }

    /// <summary>
    /// An error status still counts as a finished load: the 404 page is reported with its status
    /// and URL like a good one.
    /// </summary>
    [Theory]
    [InlineData("/ok", 200)]
    [InlineData("/missing", 404)]
    public void A_load_reports_its_start_and_its_status_and_url_when_finished(string path, int status)
    {
        var url = _scene.Server.Url(path);

        var finished = _scene.LoadAndWait(url);

        Assert.Equal((status, url), finished);
        Assert.Equal([url], _scene.Started);
    }

    [Fact]
    public void Two_http_redirects_start_three_times_and_finish_once_with_the_final_status_and_url()
    {
        var finished = _scene.LoadAndWait(_scene.Server.Url("/hop1"));

        Assert.Equal((200, _scene.Server.Url("/ok")), finished);
        Assert.Equal([_scene.Server.Url("/hop1"), _scene.Server.Url("/hop2"), _scene.Server.Url("/ok")], _scene.Started);
    }

    [Fact]
    public void A_script_redirect_while_parsing_starts_twice_and_finishes_once_on_the_target()
    {
        var finished = _scene.LoadAndWait(_scene.Server.Url("/script-hop"));
        // The first document is left before it has finished loading, so it must give no finish of
        // its own. The extra time lets a wrong second one show up.
        _scene.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal((200, _scene.Server.Url("/ok")), finished);
        Assert.Single(_scene.Finished);
        Assert.Equal([_scene.Server.Url("/script-hop"), _scene.Server.Url("/ok")], _scene.Started);
    }

    [Fact]
    public void A_script_redirect_after_load_is_a_second_start_and_finish()
    {
        // The script waits for `onload` and 50 ms more, so the first document finishes before it
        // is left. That is the difference from the redirect while parsing.
        _scene.Server.Page("/late-hop", "<html><body><script>onload = () => setTimeout(() => location.href = '/ok', 50);</script></body></html>");
        _scene.Clear();
        _scene.View.Load(_scene.Server.Url("/late-hop"));

        _scene.PumpUntil(() => _scene.Finished.Count >= 2, "both loads to finish");

        Assert.Equal([_scene.Server.Url("/late-hop"), _scene.Server.Url("/ok")], _scene.Started);
        Assert.Equal([(200, _scene.Server.Url("/late-hop")), (200, _scene.Server.Url("/ok"))], _scene.Finished);
    }

    [Fact]
    public void A_refused_connection_starts_but_never_finishes_and_the_view_keeps_working()
    {
        // Port 0 makes the system pick a free port. The listener is closed once the number is
        // known, so nothing listens there and the connection is refused.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var url = $"http://127.0.0.1:{port}/";
        _scene.Clear();

        _scene.View.Load(url);
        _scene.PumpUntil(() => _scene.Started.Count > 0, "the start");
        // That something does not happen can only be checked by giving it time, here two seconds
        // after the start.
        _scene.PumpFor(TimeSpan.FromSeconds(2));

        Assert.Equal(url, _scene.Started[0]);
        Assert.Empty(_scene.Finished);
        Assert.Equal(200, _scene.LoadAndWait(_scene.Server.Url("/ok")).Status);
    }

    [Fact]
    public void A_url_with_spaces_and_non_ascii_is_loaded_percent_encoded()
    {
        _scene.Server.Page("/caf%C3%A9%20bar", "<html><body>encoded</body></html>");

        // The space becomes `%20` and the é its two UTF-8 bytes, `%C3%A9`. The finished URL is
        // expected in that encoded form, not as it was passed in.
        var finished = _scene.LoadAndWait(_scene.Server.Url("/café bar"));

        Assert.Equal((200, _scene.Server.Url("/caf%C3%A9%20bar")), finished);
    }
}
