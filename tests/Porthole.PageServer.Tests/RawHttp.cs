using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porthole.PageServer.Tests;

/// <summary>
/// Sends a request exactly as written, because HttpClient and Uri tidy up paths (removing dot segments) before
/// they are sent, which would hide what the server does with them.
/// </summary>
public static class RawHttp
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public sealed record Response(int Status, string Head, string Body);

    /// <summary>Opens a connection and writes the request; the caller reads the answer with <see cref="ReadAsync"/>.</summary>
    public static async Task<TcpClient> SendAsync(Uri baseAddress, string requestTarget, string method = "GET", string? host = null)
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, baseAddress.Port);
        var request = $"{method} {requestTarget} HTTP/1.1\r\nHost: {host ?? baseAddress.Authority}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(request));
        return client;
    }

    /// <summary>Reads the whole answer, up to the server closing the connection.</summary>
    public static async Task<Response> ReadAsync(TcpClient client)
    {
        using var reader = new StreamReader(client.GetStream(), Encoding.UTF8);
        var text = await reader.ReadToEndAsync().WaitAsync(Timeout);
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = split < 0 ? text : text[..split];
        var body = split < 0 ? string.Empty : text[(split + 4)..];
        var status = int.Parse(head.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return new Response(status, head, body);
    }

    public static async Task<Response> GetAsync(Uri baseAddress, string requestTarget, string method = "GET", string? host = null)
    {
        using var client = await SendAsync(baseAddress, requestTarget, method, host);
        return await ReadAsync(client);
    }
}
