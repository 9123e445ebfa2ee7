using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porthole.Bench;

/// <summary>One HTML page served over HTTP on 127.0.0.1, on a free port, for every path asked for.</summary>
internal sealed class LoopbackPage : IDisposable
{
    private readonly HttpListener _listener;
    private readonly byte[] _body;
    private readonly Thread _thread;

    private LoopbackPage(HttpListener listener, int port, string html)
    {
        _listener = listener;
        _body = Encoding.UTF8.GetBytes(html);
        Address = $"http://127.0.0.1:{port}/";
        _thread = new Thread(Serve) { IsBackground = true, Name = "Bench page server" };
        _thread.Start();
    }

    /// <summary>The server's root, ending in a slash.</summary>
    public string Address { get; }

    /// <summary>Starts serving <paramref name="html"/>.</summary>
    public static LoopbackPage Start(string html)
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
                return new LoopbackPage(listener, port, html);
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
