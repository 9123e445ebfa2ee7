using Porthole.Logging;
using Porthole.PageServer;

namespace App;

/// <summary>
/// The page bundled with the app, served from its folder on 127.0.0.1. The server binds at once and starts in
/// the background, so its address is known before it answers; the browser's first request waits for it.
/// </summary>
public sealed class BundledPage : IDisposable
{
    /// <summary>The first port of the range the page's usual port is taken from.</summary>
    internal const int UsualPortBase = 30000;

    /// <summary>How many ports that range holds.</summary>
    internal const int UsualPortCount = 10000;

    private readonly Lock _gate = new();
    private readonly WebSettings _web;
    private readonly ILog _log;
    private readonly KeptBrowserProfile? _profile;
    private PageServer? _server;

    /// <summary>
    /// The page of <paramref name="web"/>'s folder, its server's failures written to <paramref name="log"/>, at the usual
    /// address of <paramref name="profile"/> when it is kept; nothing starts yet.
    /// </summary>
    public BundledPage(WebSettings web, ILog log, KeptBrowserProfile? profile = null)
    {
        _web = web ?? throw new ArgumentNullException(nameof(web));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _profile = profile;
    }

    /// <summary>The server's address, such as <c>http://127.0.0.1:41234/</c>; starts the server on first use.</summary>
    public string Address
    {
        get
        {
            lock (_gate)
            {
                _server ??= StartServer();
                return _server.BaseAddress.ToString();
            }
        }
    }

    /// <summary>
    /// Starts the server on a worker thread, if it is not running, and asks it once for the page's entry file, so
    /// that it is bound and warm (its request path compiled) when the browser first asks. Returns at once; the
    /// first read of <see cref="Address"/> waits for the bind.
    /// </summary>
    public Task Start() => Task.Run(async () =>
    {
        var entry = Address + _web.BundledPagePath;
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            using var response = await client.GetAsync(new Uri(entry)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            // Only a warm-up: the browser's own request reports whatever is wrong.
        }
    });

    /// <summary>Stops the server, if it runs; a later <see cref="Address"/> starts it again.</summary>
    public void Stop()
    {
        PageServer? server;
        lock (_gate)
        {
            server = _server;
            _server = null;
        }

        server?.Dispose();
    }

    /// <summary>Stops the server, if it runs.</summary>
    public void Dispose() => Stop();

    /// <summary>
    /// The port the page is served on whenever it is free: the same for every launch with the kept browser profile
    /// <paramref name="profileFolder"/>, so the page keeps its origin and finds its local storage and IndexedDB again.
    /// </summary>
    internal static int UsualPort(string profileFolder)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(profileFolder));
        return UsualPortBase + (int)(BitConverter.ToUInt32(hash, 0) % UsualPortCount);
    }

    private PageServer StartServer()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, _web.BundledPageFolder);
        var usual = _profile?.ForBrowser is { } profile ? UsualPort(profile) : 0;
        var server = PageServer.Start(folder, line => _log.Error($"Bundled page server: {line}"), usual);
        if (usual != 0 && server.BaseAddress.Port != usual)
        {
            // Written on the frame loop's log once the engine runs, else to standard error.
            _log.Warning($"The page's usual address (port {usual}) is taken by another program; this launch serves it at port {server.BaseAddress.Port}, where it does not see what it stored before.");
        }

        return server;
    }
}
