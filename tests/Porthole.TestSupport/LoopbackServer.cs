/*
 * Answers HTTP requests over a raw TCP listener, so tests can point a real browser or client at
 * pages they define. The constructor starts listening and launches an accept loop, which hands
 * each connection to its own task; that task reads one request, looks its path up in the route
 * tables, writes one response and closes. Tests may add or replace routes while requests are being
 * served, because the tables and the request log are each used under a lock. Disposing stops the
 * accept loop but does not wait for responses already under way.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porthole.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on a loopback address (127.0.0.1 unless told otherwise) serving fixed responses by
/// path; every connection is closed after one answer. A server on 127.0.0.2 is another origin to the browser.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Dictionary<string, (int Status, string Body, string? Location, bool Gzip)> _routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Sizes in bytes of the generated pages, by path. A path found here with a size above zero is
    /// served from here even if `_routes` has it too.
    /// </summary>
    private readonly Dictionary<string, long> _largePages = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requested = [];

    public LoopbackServer()
        : this(IPAddress.Loopback)
    {
    }

    public LoopbackServer(IPAddress address)
    {
        Host = address.ToString();
        // Port 0 lets the system pick a free port, so servers in parallel tests don't collide. The
        // number is known only after `Start`, which is why `Port` is read back from the endpoint.
        _listener = new TcpListener(address, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The address it listens on, as a URL's host.</summary>
    public string Host { get; }

    /// <summary>The page's origin, as the browser writes it.</summary>
    public string Origin => $"http://{Host}:{Port}";

    public string Url(string path) => $"{Origin}{path}";

    /// <summary>The paths asked for so far, with their queries, in order.</summary>
    public IReadOnlyList<string> Requested
    {
        get
        {
            lock (_requested)
            {
                // Copies under the lock, so the caller can enumerate the result while further
                // requests are logged.
                return [.. _requested];
            }
        }
    }

    /// <summary>
    /// Registering a path again replaces its earlier route. Lookup ignores the query and is
    /// case-sensitive, so `path` should start with a slash and carry no query.
    /// </summary>
    public void Page(string path, string html, int status = 200)
    {
        lock (_routes)
        {
            _routes[path] = (status, html, null, false);
        }
    }

    public void GzipPage(string path, string html)
    {
        lock (_routes)
        {
            _routes[path] = (200, html, null, true);
        }
    }

    /// <summary>A page of <paramref name="bytes"/> bytes, mostly one comment, written as it goes and never held whole; it sets two cookies.</summary>
    public void LargePage(string path, long bytes)
    {
        lock (_routes)
        {
            _largePages[path] = bytes;
        }
    }

    public void Redirect(string path, string location)
    {
        lock (_routes)
        {
            _routes[path] = (302, string.Empty, location, false);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancelling or stopping the listener surfaces here as one of these exceptions and
                // ends the loop quietly.
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private static async Task ServeLarge(NetworkStream stream, long bytes)
    {
        var head = Encoding.ASCII.GetBytes("<html><body><p id=\"top\">large</p><!--");
        var tail = Encoding.ASCII.GetBytes("--><p id=\"end\">end</p></body></html>");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nCache-Control: no-store\r\nSet-Cookie: a=1\r\nSet-Cookie: b=2\r\nContent-Length: {bytes}\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(head);
        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        // The filler is what remains of `bytes` after head and tail, so the body matches the
        // Content-Length. For 100,000 bytes, head (37) and tail (36) leave 99,927: one chunk of
        // 65,536, then one of 34,391.
        for (var left = bytes - head.Length - tail.Length; left > 0; left -= chunk.Length)
        {
            await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(left, chunk.Length)));
        }

        await stream.WriteAsync(tail);
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                var requestLine = await reader.ReadLineAsync();
                // Skips the request headers up to the blank line that ends them; a closed
                // connection gives null and ends the loop too.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                {
                }

                // "GET /a?x=1 HTTP/1.1" gives "/a?x=1", which is logged whole, while the lookup
                // below uses "/a". A missing or malformed request line counts as "/".
                var target = requestLine?.Split(' ') is [_, var t, ..] ? t : "/";
                lock (_requested)
                {
                    _requested.Add(target);
                }

                var path = target.Split('?')[0];
                (int Status, string Body, string? Location, bool Gzip) route;
                long large;
                lock (_routes)
                {
                    route = _routes.TryGetValue(path, out var found) ? found : (404, "<html><body>missing</body></html>", null, false);
                    large = _largePages.GetValueOrDefault(path);
                }

                if (large > 0)
                {
                    await ServeLarge(stream, large);
                    return;
                }

                var body = Encoding.UTF8.GetBytes(route.Body);
                if (route.Gzip)
                {
                    using var packed = new MemoryStream();
                    // The inner block disposes the gzip stream before `packed` is read, since only
                    // then are its last bytes written.
                    using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                    {
                        gzip.Write(body);
                    }

                    body = packed.ToArray();
                }

                // Built after any compression, so Content-Length counts the bytes actually sent.
                var head = new StringBuilder()
                    .Append("HTTP/1.1 ").Append(route.Status).Append(route.Status switch { 200 => " OK", 302 => " Found", _ => " Not Found" }).Append("\r\n")
                    .Append("Content-Type: text/html; charset=utf-8\r\n")
                    .Append("Cache-Control: no-store\r\n")
                    .Append("Content-Length: ").Append(body.Length).Append("\r\n")
                    .Append("Connection: close\r\n");
                if (route.Gzip)
                {
                    head.Append("Content-Encoding: gzip\r\n");
                }

                if (route.Location is not null)
                {
                    head.Append("Location: ").Append(route.Location).Append("\r\n");
                }

                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                await stream.WriteAsync(body);
            }
            catch (IOException)
            {
            }
        }
    }
}
