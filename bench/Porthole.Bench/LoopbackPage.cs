using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porthole.Bench;

/// <summary>
/// One HTML page served over HTTP on 127.0.0.1, on a free port, for every path asked for; or a page's folder, for a
/// browser of its own that is not the app's (whose web view answers the bundled page itself).
/// </summary>
internal sealed class LoopbackPage : IDisposable
{
    private readonly HttpListener _listener;
    private readonly byte[] _body;
    private readonly Porthole.PageServer.PageFolder? _folder;
    private readonly Thread _thread;

    private LoopbackPage(HttpListener listener, int port, string html, Porthole.PageServer.PageFolder? folder = null)
    {
        _listener = listener;
        _body = Encoding.UTF8.GetBytes(html);
        _folder = folder;
        Address = $"http://127.0.0.1:{port}/";
        _thread = new Thread(Serve) { IsBackground = true, Name = "Bench page server" };
        _thread.Start();
    }

    /// <summary>The server's root, ending in a slash.</summary>
    public string Address { get; }

    /// <summary>Starts serving the app's bundled page from its folder.</summary>
    public static LoopbackPage StartBundled() =>
        Start(string.Empty, new App.BundledPage(new App.WebSettings(), new Porthole.Logging.ForwardingLog()).Folder);

    /// <summary>Starts serving <paramref name="html"/>, or the files of <paramref name="folder"/> when given.</summary>
    public static LoopbackPage Start(string html, Porthole.PageServer.PageFolder? folder = null)
    {
        for (var attempt = 0; ; attempt++)
        {
            // A port the system just gave out is free, unless someone takes it before the listener does.
            int port;
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }

            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return new LoopbackPage(listener, port, html, folder);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    public void Dispose()
    {
        _listener.Close();
        _ = _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Serve()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            try
            {
                var response = context.Response;
                if (_folder is { } folder)
                {
                    var answer = folder.Respond(context.Request.HttpMethod, context.Request.Url!.AbsolutePath);
                    response.StatusCode = answer.StatusCode;
                    foreach (var (name, value) in answer.Headers)
                    {
                        if (!string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase))
                        {
                            response.Headers[name] = value;
                        }
                    }

                    response.ContentLength64 = answer.Body.Length;
                    response.OutputStream.Write(answer.Body);
                    response.Close();
                    continue;
                }

                response.ContentType = "text/html; charset=utf-8";
                response.Headers["Cache-Control"] = "no-store";
                response.ContentLength64 = _body.Length;
                response.OutputStream.Write(_body);
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The browser went away mid-answer; the next request is served as usual.
            }
        }
    }
}
