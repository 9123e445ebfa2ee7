using System.Text.Json;
using System.Text.Json.Nodes;

namespace Porthole.WebView;

/// <summary>
/// Every document response stops here (Fetch at the response stage): a server redirect to a registered scheme
/// is refused (the page stays as it was) and delivered as a message; other redirects go on, and documents go on
/// with the frame policy added. Only a document of a known length up to <paramref name="maxReadBytes"/> is read
/// to add the policy; any other goes on as it streams, with the policy only offered as a header.
/// </summary>
internal sealed class DocumentInterceptor(IChromiumPageListener listener, UrlSchemes schemes, long maxReadBytes)
{
    /// <summary>The policy added to every document: frames load only web, data and blob addresses.</summary>
    internal const string FramePolicy = "frame-src * data: blob:";

    /// <summary>Parameters of Fetch.enable that pause every document at its response.</summary>
    public static JsonObject EnableParameters() =>
        new() { ["patterns"] = new JsonArray(new JsonObject { ["resourceType"] = "Document", ["requestStage"] = "Response" }) };

    /// <summary>Handles a Fetch.requestPaused event of the page's session.</summary>
    public void OnRequestPaused(PageSession session, JsonElement p)
    {
        var requestId = p.GetProperty("requestId").GetString();
        string? location = null;
        if (p.TryGetProperty("responseStatusCode", out var status) && status.GetInt32() is >= 300 and < 400
            && p.TryGetProperty("responseHeaders", out var headers))
        {
            foreach (var header in headers.EnumerateArray())
            {
                if (string.Equals(header.GetProperty("name").GetString(), "location", StringComparison.OrdinalIgnoreCase))
                {
                    location = header.GetProperty("value").GetString();
                }
            }
        }

        var message = location is null ? null : WebViewUrl.Parse(location);
        if (message is not null && schemes.Contains(message.Scheme))
        {
            session.Post("Fetch.failRequest", new JsonObject { ["requestId"] = requestId, ["errorReason"] = "Aborted" });
            _ = listener.OnMessage(message);
            return;
        }

        if (location is not null || !p.TryGetProperty("responseHeaders", out var responseHeaders))
        {
            session.Post("Fetch.continueRequest", new JsonObject { ["requestId"] = requestId });
            return;
        }

        // Frames may only load web, data and blob addresses. An iframe in the served HTML starts loading before
        // any page script can stop it (the capture script still reports it), and an unknown scheme loading in a
        // frame leaves the browser waiting on a prompt nobody sees, after which input no longer reaches the page.
        // This extra policy refuses such loads; it only narrows what the page's own policy allows.
        var headerList = new JsonArray();
        long? length = null;
        foreach (var header in responseHeaders.EnumerateArray())
        {
            var name = header.GetProperty("name").GetString();
            var value = header.GetProperty("value").GetString();
            headerList.Add(new JsonObject { ["name"] = name, ["value"] = value });
            if (string.Equals(name, "content-length", StringComparison.OrdinalIgnoreCase) && long.TryParse(value, out var declared))
            {
                length = declared;
            }
        }

        headerList.Add(new JsonObject { ["name"] = "Content-Security-Policy", ["value"] = FramePolicy });
        var response = new JsonObject
        {
            ["requestId"] = requestId,
            ["responseCode"] = p.TryGetProperty("responseStatusCode", out var code) ? code.GetInt32() : 200,
            ["responseHeaders"] = headerList,
        };
        if (p.TryGetProperty("responseStatusText", out var statusText) && statusText.GetString() is { Length: > 0 } phrase)
        {
            response["responsePhrase"] = phrase;
        }

        _ = length <= maxReadBytes ? FulfillAsync(session, requestId!, response) : ContinueAsync(session, requestId!, response);
    }

    /// <summary>
    /// The browser enforces a policy only from a response it builds anew, which means giving it the body: the
    /// document is read whole, and then fulfilled with the policy in its headers.
    /// </summary>
    private static async Task FulfillAsync(PageSession session, string requestId, JsonObject response)
    {
        try
        {
            var body = await session.SendAsync("Fetch.getResponseBody", new JsonObject { ["requestId"] = requestId }).ConfigureAwait(false);
            var text = body.GetProperty("body").GetString() ?? string.Empty;
            response["body"] = body.GetProperty("base64Encoded").GetBoolean() ? text : Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));
            await session.SendAsync("Fetch.fulfillRequest", response).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            // A body too long for one message (a packed one that unpacks large, say) goes on as it is.
            session.Post("Fetch.continueRequest", new JsonObject { ["requestId"] = requestId });
        }
    }

    /// <summary>
    /// A long document, or one of unknown length, goes on unread so it streams as in the browser alone. The policy
    /// still rides along as a header, but this browser does not enforce policies added this way: here only the
    /// capture script's sweep of inserted frames stands between the page and a frame in a registered scheme.
    /// </summary>
    private static async Task ContinueAsync(PageSession session, string requestId, JsonObject response)
    {
        try
        {
            await session.SendAsync("Fetch.continueResponse", response).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            session.Post("Fetch.continueRequest", new JsonObject { ["requestId"] = requestId });
        }
    }
}
