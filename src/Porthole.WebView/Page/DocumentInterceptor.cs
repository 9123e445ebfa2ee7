using System.Text;
using System.Text.Json;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// Every document request stops here twice (Fetch at the request and at the response stage). At the request, the
/// main frame may only go to an origin it may show: any other navigation is refused before it leaves the browser
/// (the page stays as it was) and reported as a refused navigation; frames inside the page load anything, as in a
/// browser. At the response, a server redirect to a registered scheme is refused (the page stays as it was) and
/// delivered as a message when it is the page's own, counted as dropped when a frame's; other redirects go on, and
/// documents go on with the frame policy added, and a frame of another origin with a sandbox that keeps it from
/// navigating the page. Only a document of a known length up to <paramref name="maxReadBytes"/> is read to add the
/// policies; any other goes on as it streams, with the policies only offered as headers.
/// </summary>
/// <remarks>
/// With a <see cref="ServedSite"/>, every request to its origin also stops at its request, and is answered from the
/// site there, documents with the frame policy: none of them reaches the network.
/// </remarks>
internal sealed class DocumentInterceptor(IChromiumPageListener listener, UrlSchemes schemes, PageOrigins origins, Func<TimeSpan?> sinceUserInput, long maxReadBytes, ServedSite? site = null)
{
    /// <summary>The policy added to every document: frames load only web, data and blob addresses.</summary>
    internal const string FramePolicy = "frame-src * data: blob:";

    /// <summary>
    /// The policy added to a document of another origin inside the page: it runs, renders, submits forms and shows
    /// dialogs as in a browser, but may not navigate the page itself or open windows, which no one would see here.
    /// </summary>
    internal const string ForeignFramePolicy = "sandbox allow-scripts allow-same-origin allow-forms allow-modals allow-downloads allow-pointer-lock allow-presentation allow-orientation-lock";

    private readonly Lock _gate = new();
    private readonly HashSet<string> _reachGranted = new(StringComparer.Ordinal);
    private PageSession? _reachSession;

    /// <summary>The Fetch.enable that pauses every document at its request and at its response, and every request of the served site at its request.</summary>
    public FetchDomain.Enable Enable { get; } = new(site is null
        ? [new("Document", "Request"), new("Document", "Response")]
        : [new("Document", "Request"), new("Document", "Response"), new(null, "Request", site.Origin + "/*")]);

    /// <summary>Handles a Fetch.requestPaused event of the page's session.</summary>
    public void OnRequestPaused(PageSession session, FetchDomain.RequestPausedEvent p)
    {
        var requestId = p.RequestId;
        if (p.ResponseStatusCode is null && p.ResponseErrorReason is null)
        {
            if (p.ResourceType is not null and not "Document" && ServedPath(p.Request.Url) is { } path)
            {
                _ = ServeAsync(session, requestId, p.Request.Method, path, document: false);
                return;
            }

            _ = OnRequestAsync(session, requestId, p);
            return;
        }

        var mainFrame = p.FrameId is not null && p.FrameId == session.TargetId;
        var ownOrigin = origins.Allows(p.Request.Url);
        string? location = null;
        if (p.ResponseStatusCode is >= 300 and < 400 && p.ResponseHeaders is { } headers)
        {
            foreach (var header in headers)
            {
                if (string.Equals(header.Name, "location", StringComparison.OrdinalIgnoreCase))
                {
                    location = header.Value;
                }
            }
        }

        var message = location is null ? null : WebViewUrl.Parse(location);
        if (message is not null && schemes.Contains(message.Scheme))
        {
            session.Post(new FetchDomain.FailRequest(requestId!, "Aborted"));

            // Only the page's own documents speak for it: a frame's server may redirect it anywhere.
            if (mainFrame && ownOrigin)
            {
                _ = listener.OnMessage(message with { SinceUserInput = sinceUserInput() });
            }
            else
            {
                listener.OnMessagesDropped(1, Encoding.UTF8.GetByteCount(location!), PageMessages.NotThePageReason);
            }

            return;
        }

        if (location is not null || p.ResponseHeaders is not { } responseHeaders)
        {
            session.Post(new FetchDomain.ContinueRequest(requestId!));
            return;
        }

        // Frames may only load web, data and blob addresses. An iframe in the served HTML starts loading before
        // any page script can stop it (the capture script still reports it), and an unknown scheme loading in a
        // frame leaves the browser waiting on a prompt nobody sees, after which input no longer reaches the page.
        // This extra policy refuses such loads; it only narrows what the page's own policy allows.
        var headerList = new List<FetchDomain.HeaderEntry>();
        long? length = null;
        foreach (var header in responseHeaders)
        {
            var (name, value) = (header.Name, header.Value);
            headerList.Add(header);
            if (string.Equals(name, "content-length", StringComparison.OrdinalIgnoreCase) && long.TryParse(value, out var declared))
            {
                length = declared;
            }
        }

        headerList.Add(new("Content-Security-Policy", FramePolicy));

        // A frame of another origin gets no way to take the page elsewhere: with one click of the user's in it, it
        // could otherwise send the page to a scheme of the system's (run by the browser, past the app's opener) or
        // to an unknown one, whose hidden prompt would keep all input from the page for good.
        if (!mainFrame && !ownOrigin)
        {
            headerList.Add(new("Content-Security-Policy", ForeignFramePolicy));
        }

        var response = new FetchDomain.ContinueResponse(
            requestId!,
            p.ResponseStatusCode ?? 200,
            headerList,
            p.ResponseStatusText is { Length: > 0 } phrase ? phrase : null);

        _ = length <= maxReadBytes ? FulfillAsync(session, requestId!, response) : ContinueAsync(session, requestId!, response);
    }

    /// <summary>
    /// A document about to be requested: one for the main frame on an origin it may not show is refused, unless it
    /// is no web address at all; the main frame's first request of each allowed origin first gets that origin the
    /// reach into the local network its address gives it (see <see cref="GrantLocalReachAsync"/>).
    /// </summary>
    private async Task OnRequestAsync(PageSession session, string requestId, FetchDomain.RequestPausedEvent p)
    {
        var url = p.Request.Url ?? string.Empty;
        var mainFrame = p.FrameId is not null && p.FrameId == session.TargetId;
        if (mainFrame && WebViewUrl.Origin(url) is { } origin)
        {
            if (!origins.Allows(url))
            {
                // Taken before it leaves the browser: an aborted navigation commits nothing, so the page stays.
                session.Post(new FetchDomain.FailRequest(requestId!, "Aborted"));
                listener.OnNavigationRefused(WebViewUrl.Parse(url) with { SinceUserInput = sinceUserInput() });
                return;
            }

            await GrantLocalReachAsync(session, origin).ConfigureAwait(false);
        }

        if (ServedPath(url) is { } path)
        {
            await ServeAsync(session, requestId, p.Request.Method, path, document: true).ConfigureAwait(false);
            return;
        }

        session.Post(new FetchDomain.ContinueRequest(requestId!));
    }

    /// <summary>The path (percent-encoded, without query or fragment) of <paramref name="url"/> when the served site answers it, else null.</summary>
    internal string? ServedPath(string? url)
    {
        if (site is null || url is null || !url.StartsWith(site.Origin, StringComparison.Ordinal) || url.Length == site.Origin.Length || url[site.Origin.Length] != '/')
        {
            return null;
        }

        var path = url[site.Origin.Length..];
        var end = path.IndexOfAny(['?', '#']);
        return end < 0 ? path : path[..end];
    }

    /// <summary>
    /// Answers a request of the served site from it, on a worker: a document with the frame policy added, as every
    /// document gets; a site that fails answers 500, and a browser that refuses the answer fails the request.
    /// </summary>
    private async Task ServeAsync(PageSession session, string requestId, string? method, string path, bool document)
    {
        ServedResponse response;
        try
        {
            response = await Task.Run(() => site!.Respond(method ?? "GET", path)).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // The site's failure is the page's 500, as a server's would be; the browser goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            listener.OnError($"Web view: the page's file {path} could not be answered: {ex.Message}");
            response = new ServedResponse(500, [], []);
        }

        var headers = new List<FetchDomain.HeaderEntry>(response.Headers.Count + 1);
        foreach (var (name, value) in response.Headers)
        {
            headers.Add(new(name, value));
        }

        if (document)
        {
            headers.Add(new("Content-Security-Policy", FramePolicy));
        }

        try
        {
            await session.SendAsync(new FetchDomain.FulfillRequest(requestId, response.StatusCode, headers, null, Convert.ToBase64String(response.Body))).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            session.Post(new FetchDomain.FailRequest(requestId, "Failed"));
        }
    }

    /// <summary>
    /// A document this interceptor fulfils has no network address, so the browser treats it as public and keeps
    /// it from loopback and private addresses: frames and requests a page served from 127.0.0.1 makes to
    /// 127.0.0.2 would fail. The page's own origin gets back, once per browser, the reach a browser would give
    /// it by its address (<see cref="PageOrigins.LocalReach"/>); frames of other origins inside it get none.
    /// </summary>
    private async Task GrantLocalReachAsync(PageSession session, string origin)
    {
        lock (_gate)
        {
            if (_reachSession != session)
            {
                _reachSession = session;
                _reachGranted.Clear();
            }

            if (!_reachGranted.Add(origin))
            {
                return;
            }
        }

        var (loopback, local) = PageOrigins.LocalReach(origin);
        var grants = new List<Task>(2);
        foreach (var (name, granted) in (ReadOnlySpan<(string, bool)>)[("loopback-network", loopback), ("local-network", local)])
        {
            if (granted)
            {
                grants.Add(session.SendAsync(new BrowserDomain.SetPermission(new(name), "granted", origin)));
            }
        }

        try
        {
            await Task.WhenAll(grants).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            // A browser that does not know the permission keeps its own rule; the page still loads.
        }
    }

    /// <summary>
    /// The browser enforces a policy only from a response it builds anew, which means giving it the body: the
    /// document is read whole, and then fulfilled with the policy in its headers.
    /// </summary>
    private static async Task FulfillAsync(PageSession session, string requestId, FetchDomain.ContinueResponse response)
    {
        try
        {
            var body = await session.SendAsync(new FetchDomain.GetResponseBody(requestId)).ConfigureAwait(false);
            var text = body.GetProperty("body").GetString() ?? string.Empty;
            var encoded = body.GetProperty("base64Encoded").GetBoolean() ? text : Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
            await session.SendAsync(new FetchDomain.FulfillRequest(requestId, response.ResponseCode, response.ResponseHeaders, response.ResponsePhrase, encoded)).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            // A body too long for one message (a packed one that unpacks large, say) goes on as it is.
            session.Post(new FetchDomain.ContinueRequest(requestId!));
        }
    }

    /// <summary>
    /// A long document, or one of unknown length, goes on unread so it streams as in the browser alone. The policy
    /// still rides along as a header, but this browser does not enforce policies added this way: here only the
    /// capture script's sweep of inserted frames stands between the page and a frame in a registered scheme.
    /// </summary>
    private static async Task ContinueAsync(PageSession session, string requestId, FetchDomain.ContinueResponse response)
    {
        try
        {
            await session.SendAsync(response).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            session.Post(new FetchDomain.ContinueRequest(requestId!));
        }
    }
}
