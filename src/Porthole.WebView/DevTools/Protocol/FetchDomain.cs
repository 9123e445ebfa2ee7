namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Fetch domain: requests paused on their way, and let go on, refused or answered anew.</summary>
internal static class FetchDomain
{
    /// <summary>Event: a request is paused at its request or its response.</summary>
    public const string RequestPaused = "Fetch.requestPaused";

    /// <summary>
    /// The parameters of <see cref="RequestPaused"/>: the request, the frame it is for, and, when paused at its
    /// response, the response's status, error, headers and status text.
    /// </summary>
    public sealed record RequestPausedEvent(
        string RequestId,
        PausedRequest Request,
        string? FrameId = null,
        string? ResourceType = null,
        int? ResponseStatusCode = null,
        string? ResponseErrorReason = null,
        IReadOnlyList<HeaderEntry>? ResponseHeaders = null,
        string? ResponseStatusText = null) : IDevToolsEvent;

    /// <summary>The request of a <see cref="RequestPausedEvent"/>: its address and method.</summary>
    public sealed record PausedRequest(string? Url, string? Method = null);

    /// <summary>Pauses the requests that match one of <paramref name="Patterns"/>.</summary>
    public sealed record Enable(IReadOnlyList<RequestPattern> Patterns) : DevToolsCommand("Fetch.enable");

    /// <summary>Which requests pause (of a resource type, at addresses matching a wildcard pattern), and at which stage.</summary>
    public sealed record RequestPattern(string? ResourceType, string RequestStage, string? UrlPattern = null);

    /// <summary>Fails a paused request.</summary>
    public sealed record FailRequest(string RequestId, string ErrorReason) : DevToolsCommand("Fetch.failRequest");

    /// <summary>Lets a paused request go on as it is.</summary>
    public sealed record ContinueRequest(string RequestId) : DevToolsCommand("Fetch.continueRequest");

    /// <summary>Reads the body of a response paused at its response.</summary>
    public sealed record GetResponseBody(string RequestId) : DevToolsCommand("Fetch.getResponseBody");

    /// <summary>Answers a paused request with this response; the body in base64.</summary>
    public sealed record FulfillRequest(string RequestId, int ResponseCode, IReadOnlyList<HeaderEntry> ResponseHeaders, string? ResponsePhrase, string Body)
        : DevToolsCommand("Fetch.fulfillRequest");

    /// <summary>Lets a paused response go on, with these headers.</summary>
    public sealed record ContinueResponse(string RequestId, int ResponseCode, IReadOnlyList<HeaderEntry> ResponseHeaders, string? ResponsePhrase)
        : DevToolsCommand("Fetch.continueResponse");

    /// <summary>One response header.</summary>
    public sealed record HeaderEntry(string? Name, string? Value);
}
