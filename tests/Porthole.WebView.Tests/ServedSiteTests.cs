/*
 * Serves a small site from a callback inside the test process and checks that the view shows it
 * without a server. Respond is both the site and the recorder: it answers by path and queues each
 * request for the test to inspect. FreePort supplies an origin whose port has no listener, so an
 * answer cannot have come over a socket. The second test sends the browser's other traffic to
 * RefusingProxy, first as a control that must see a request, then with ResolvesNoHosts set, where
 * it must see none.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porthole.WebView.Tests;

/// <summary>A site the view answers itself: the page and everything it asks of its origin come from the site, and no port listens.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ServedSiteTests
{
    private const string Index = """
        <!doctype html><title>served</title><img id="picture" src="/picture.svg">
        <script src="/app.js"></script>
        """;

    private const string Script = "window.served = 'script ran';";

    /// <summary>
    /// Two spellings of a climb out of the root with escaped slashes or dots. Neither ends up at a
    /// path Respond knows, so both get its 404.
    /// </summary>
    private static readonly string[] _secret = ["/..%2f..%2fsecret.txt", "/%2e%2e/secret.txt"];

    private readonly ConcurrentQueue<(string Method, string Path)> _asked = new();

    private ServedResponse Respond(string method, string path)
    {
        // Queued before the path is matched, so a request that ends in 404 is recorded too.
        _asked.Enqueue((method, path));
        (int Status, string Type, string Body) answer = path switch
        {
            "/index.html" => (200, "text/html; charset=utf-8", Index),
            "/app.js" => (200, "text/javascript", Script),
            "/picture.svg" => (200, "image/svg+xml", "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'/>"),
            "/data.json" => (200, "application/json", "{\"coins\":50}"),
            _ => (404, "text/plain", string.Empty),
        };
        return new ServedResponse(answer.Status, [new("Content-Type", answer.Type)], Encoding.UTF8.GetBytes(answer.Body));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is disposed on return, so
        // nothing listens on that number when the caller uses it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public void The_page_and_what_it_fetches_come_from_the_site_with_nothing_listening()
    {
        var port = FreePort();
        var origin = $"http://127.0.0.1:{port}";
        using var scene = new WebViewScene(new WebViewOptions { ServedSite = new ServedSite(origin, Respond) });

        // Respond matches whole paths, so a 200 here means the query was removed before the
        // callback: with "?channel=x" left on, the path would fall to the 404 arm.
        Assert.Equal(200, scene.LoadAndWait(origin + "/index.html?channel=x").Status);
        scene.PumpUntil(() => scene.Evaluate("window.served").Data == "script ran", "the page's script");
        // A broken image also reports complete, so the natural width of 10, taken from the SVG, is
        // what proves the picture arrived and was decoded.
        Assert.Equal((ScriptResultCode.Success, "true"), scene.Evaluate("document.getElementById('picture').complete && document.getElementById('picture').naturalWidth === 10"));

        // Ends in a plain string because a script that yields a promise gives the promise's
        // outcome as its result. This way the call returns at once and the wait below watches for
        // the data.
        scene.Evaluate("fetch('/data.json').then(r => r.json()).then(j => window.coins = j.coins); 'asked'");
        scene.PumpUntil(() => scene.Evaluate("String(window.coins)").Data == "50", "the fetched data");

        // What leads out of the site reaches the site as the path the page sent, for the site to refuse.
        foreach (var path in _secret)
        {
            scene.Evaluate($"fetch('{path}').then(r => window.last = r.status); 'asked'");
            scene.PumpUntil(() => scene.Evaluate("String(window.last)").Data == "404", $"the answer to {path}");
            // Without this the 404 left by the first path would satisfy the wait for the second
            // before its own answer came.
            scene.Evaluate("window.last = undefined; 'reset'");
        }

        Assert.Contains(("GET", "/index.html"), _asked);
        Assert.Contains(("GET", "/app.js"), _asked);
        Assert.Contains(("GET", "/picture.svg"), _asked);
        Assert.Contains(("GET", "/data.json"), _asked);

        // No server was ever needed: the port takes no connection.
        using var client = new TcpClient();
        // Runs while the scene is still open, so it covers the time in which the view is serving
        // the page.
        var refused = Assert.Throws<SocketException>(() => client.Connect(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        Assert.Empty(scene.Errors);
    }

    /// <summary>A proxy that refuses every connection and keeps the first line each one sent: what the browser tried to reach.</summary>
    private sealed class RefusingProxy : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly ConcurrentQueue<string> _asked = new();

        public RefusingProxy()
        {
            _listener.Start();
            // The loop is not awaited; it runs until Dispose stops the listener.
            _ = Task.Run(AcceptAsync);
        }

        /// <summary>
        /// Usable only after Start: the listener asks for port 0, and the real number exists once
        /// it is bound.
        /// </summary>
        public string Flag => $"--proxy-server=http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        public ConcurrentQueue<string> Asked => _asked;

        /// <summary>
        /// Stopping makes the pending accept throw, which AcceptAsync takes as its signal to
        /// return.
        /// </summary>
        public void Dispose() => _listener.Stop();

        private async Task AcceptAsync()
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                // Closing the connection without a reply is the refusal. Connections are handled
                // one after another, so a silent one holds up the next for at most the two seconds
                // below.
                using (client)
                {
                    var buffer = new byte[512];
                    using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    try
                    {
                        var read = await client.GetStream().ReadAsync(buffer, cut.Token);
                        // For an HTTP proxy request the first line names the target, as in
                        // "CONNECT host:443 HTTP/1.1". A client that closes without sending reads
                        // as 0 bytes and still adds an entry, an empty one.
                        _asked.Enqueue(Encoding.ASCII.GetString(buffer, 0, read).Split("\r\n")[0]);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException)
                    {
                        // A connection that sends nothing still counts as an attempt, so the check
                        // for an empty queue catches it.
                        _asked.Enqueue("(nothing sent)");
                    }
                }
            }
        }
    }

    [Fact]
    public void A_browser_that_resolves_no_hosts_tries_to_reach_no_one_while_it_shows_a_served_page()
    {
        var origin = $"http://127.0.0.1:{FreePort()}";
        // Shows the served page through the given proxy and returns the time taken from the start
        // of the load. With a null watch it waits until the proxy has seen a connection; otherwise
        // it pumps for that long. The "<-loopback>" bypass rule makes loopback addresses use the
        // proxy too, so a page request that escaped the served site would be recorded as well.
        TimeSpan Show(bool resolvesNoHosts, RefusingProxy proxy, TimeSpan? watch)
        {
            using var scene = new WebViewScene(new WebViewOptions
            {
                ServedSite = new ServedSite(origin, Respond),
                ResolvesNoHosts = resolvesNoHosts,
                ExtraBrowserFlags = [proxy.Flag, "--proxy-bypass-list=<-loopback>"],
            });
            var started = System.Diagnostics.Stopwatch.StartNew();
            Assert.Equal(200, scene.LoadAndWait(origin + "/index.html").Status);
            if (watch is { } duration)
            {
                scene.PumpFor(duration);
            }
            else
            {
                scene.PumpUntil(() => !proxy.Asked.IsEmpty, "the browser's own first request");
            }

            return started.Elapsed;
        }

        // A browser left to itself asks for its updates, its time and its accounts: the proxy sees them.
        using (var control = new RefusingProxy())
        {
            // The control has to come first: it proves the proxy sees this browser's traffic, and
            // its time sets the length of the silent run.
            var seen = Show(resolvesNoHosts: false, control, watch: null);

            // Resolving no host name, it asks nothing of anyone over three times as long (three seconds at least).
            using var proxy = new RefusingProxy();
            // A control of 0.8 s gives max(3, 2.4) = 3 s of watching; one of 2 s gives 6 s.
            Show(resolvesNoHosts: true, proxy, watch: TimeSpan.FromSeconds(Math.Max(3, seen.TotalSeconds * 3)));
            Assert.Empty(proxy.Asked);
        }
    }
}
