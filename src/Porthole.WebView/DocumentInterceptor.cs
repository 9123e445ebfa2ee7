using System.Text.Json;
using System.Text.Json.Nodes;

namespace Porthole.WebView;

/// <summary>
/// Every document response stops here (Fetch at the response stage): a server redirect to a registered scheme
/// is refused (the page stays as it was) and delivered as a message; other redirects go on, and documents go on
/// with the frame policy added.
/// </summary>
internal sealed class DocumentInterceptor(IChromiumPageListener listener, UrlSchemes schemes)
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
        // This extra policy refuses such loads; it only narrows what the page's own policy allows. Setting a
        // header means fulfilling the response, so the document's body is read here first.
        var headerList = new JsonArray();
        foreach (var header in responseHeaders.EnumerateArray())
        {
            headerList.Add(new JsonObject { ["name"] = header.GetProperty("name").GetString(), ["value"] = header.GetProperty("value").GetString() });
        }

        headerList.Add(new JsonObject { ["name"] = "Content-Security-Policy", ["value"] = FramePolicy });
        var responseCode = p.TryGetProperty("responseStatusCode", out var code) ? code.GetInt32() : 200;
        var phrase = p.TryGetProperty("responseStatusText", out var statusText) ? statusText.GetString() : null;
        _ = FulfillWithFramePolicyAsync(session, requestId!, responseCode, phrase, headerList);
    }

    private static async Task FulfillWithFramePolicyAsync(PageSession session, string requestId, int responseCode, string? phrase, JsonArray headers)
    {
        try
        {
            var body = await session.SendAsync("Fetch.getResponseBody", new JsonObject { ["requestId"] = requestId }).ConfigureAwait(false);
            var text = body.GetProperty("body").GetString() ?? string.Empty;
            var base64 = body.GetProperty("base64Encoded").GetBoolean() ? text : Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));
            var fulfilled = new JsonObject
            {
                ["requestId"] = requestId,
                ["responseCode"] = responseCode,
                ["responseHeaders"] = headers,
                ["body"] = base64,
            };
            if (phrase is { Length: > 0 })
            {
                fulfilled["responsePhrase"] = phrase;
            }

            await session.SendAsync("Fetch.fulfillRequest", fulfilled).ConfigureAwait(false);
        }
        catch (DevToolsException)
        {
            session.Post("Fetch.continueRequest", new JsonObject { ["requestId"] = requestId });
        }
    }
}
