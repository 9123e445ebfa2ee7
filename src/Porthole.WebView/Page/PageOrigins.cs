using System.Net;

namespace Porthole.WebView.Page;

/// <summary>
/// The web origins the page's main frame may show, and whose main-frame messages are taken: the origin of every
/// address the app loads, and those it allows besides. An origin is written as the browser writes it: the
/// scheme, "://", the host in lower case (IPv6 in brackets) and the port unless it is the scheme's own, as in
/// <c>http://127.0.0.1:8080</c>. Only http and https addresses have one. Reading is safe from any thread.
/// </summary>
internal sealed class PageOrigins
{
    private readonly Lock _gate = new();
    private volatile string[] _origins = [];

    /// <summary>
    /// Which kinds of local network a page of <paramref name="origin"/> would reach without asking in a browser that
    /// knew its address: a loopback host both loopback and private addresses, a private one private addresses, any
    /// other none. Only hosts written as addresses, and localhost, are known.
    /// </summary>
    public static (bool Loopback, bool Local) LocalReach(string origin)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri))
        {
            return (false, false);
        }

        if (uri.IsLoopback)
        {
            return (true, true);
        }

        if (!IPAddress.TryParse(uri.DnsSafeHost, out var address))
        {
            return (false, false);
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        var bytes = address.GetAddressBytes();
        var local = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? address.IsIPv6LinkLocal || address.IsIPv6UniqueLocal || address.IsIPv6SiteLocal
            : bytes[0] == 10 || (bytes[0] == 172 && (bytes[1] & 0xF0) == 16) || (bytes[0] == 192 && bytes[1] == 168) || (bytes[0] == 169 && bytes[1] == 254);
        return (false, local);
    }

    /// <summary>Allows the origin of <paramref name="url"/>, if it has one.</summary>
    public void Add(string url)
    {
        if (WebViewUrl.Origin(url) is not { } origin)
        {
            return;
        }

        lock (_gate)
        {
            if (Array.IndexOf(_origins, origin) < 0)
            {
                _origins = [.. _origins, origin];
            }
        }
    }

    /// <summary>Whether the origin of <paramref name="url"/> (an address, or an origin as the browser reports one) is allowed.</summary>
    public bool Allows(string? url) => WebViewUrl.Origin(url) is { } origin && Array.IndexOf(_origins, origin) >= 0;
}
