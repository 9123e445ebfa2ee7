using System.Globalization;
using Porthole.Logging;
using Porthole.PageServer;
using Porthole.WebView;

namespace App;

/// <summary>
/// The page bundled with the app, answered from its folder by the web view itself: its address is a loopback one
/// (<c>http://127.0.0.1:port/</c>) on which nothing listens, because the browser never sends the page's requests
/// anywhere. With the kept browser profile the port is the profile's own, so the page keeps its origin, and with it
/// its local storage and IndexedDB, from launch to launch.
/// </summary>
public sealed class BundledPage
{
    /// <summary>The first port of the range the page's usual port is taken from.</summary>
    internal const int UsualPortBase = 30000;

    /// <summary>How many ports that range holds.</summary>
    internal const int UsualPortCount = 10000;

    private readonly Lock _gate = new();
    private readonly WebSettings _web;
    private readonly ILog _log;
    private readonly KeptBrowserProfile? _profile;
    private int _port;
    private PageFolder? _folder;

    /// <summary>
    /// The page of <paramref name="web"/>'s folder, its failures written to <paramref name="log"/>, at the usual
    /// address of <paramref name="profile"/> when it is kept (else at a port of its own for this launch).
    /// </summary>
    public BundledPage(WebSettings web, ILog log, KeptBrowserProfile? profile = null)
    {
        _web = web ?? throw new ArgumentNullException(nameof(web));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _profile = profile;
    }

    /// <summary>The page's address, such as <c>http://127.0.0.1:41234/</c>.</summary>
    public string Address => string.Create(CultureInfo.InvariantCulture, $"{Origin}/");

    /// <summary>The page's origin, such as <c>http://127.0.0.1:41234</c>.</summary>
    public string Origin => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}");

    /// <summary>The site the web view answers the page's requests from.</summary>
    public ServedSite Site => new(Origin, Respond);

    /// <summary>The folder the page's files are answered from.</summary>
    public PageFolder Folder
    {
        get
        {
            lock (_gate)
            {
                return _folder ??= new PageFolder(Path.Combine(AppContext.BaseDirectory, _web.BundledPageFolder), line => _log.Error($"Bundled page: {line}"));
            }
        }
    }

    private int Port
    {
        get
        {
            lock (_gate)
            {
                if (_port == 0)
                {
                    _port = _profile?.ForBrowser is { } profile ? UsualPort(profile) : UsualPortBase + Random.Shared.Next(UsualPortCount);
                }

                return _port;
            }
        }
    }

    /// <summary>
    /// The port the page is usually at for a browser profile in <paramref name="profileFolder"/>: always the same for
    /// that folder, so the page keeps its origin and finds its local storage and IndexedDB again.
    /// </summary>
    internal static int UsualPort(string profileFolder)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(profileFolder));
        return UsualPortBase + (int)(BitConverter.ToUInt32(hash, 0) % UsualPortCount);
    }

    private ServedResponse Respond(string method, string path)
    {
        var response = Folder.Respond(method, path);
        return new ServedResponse(response.StatusCode, response.Headers, response.Body);
    }
}
