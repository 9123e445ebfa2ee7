namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Network domain: the page's requests and responses, as the main frame's loads are followed.</summary>
internal static class NetworkDomain
{
    /// <summary>Event: a request is about to be sent.</summary>
    public const string RequestWillBeSent = "Network.requestWillBeSent";

    /// <summary>The parameters of <see cref="RequestWillBeSent"/> that the page's loads are followed by.</summary>
    public sealed record RequestWillBeSentEvent(string RequestId, string LoaderId, RequestInfo Request, string? Type = null, string? FrameId = null) : IDevToolsEvent;

    /// <summary>The request of a <see cref="RequestWillBeSentEvent"/>.</summary>
    public sealed record RequestInfo(string? Url = null);

    /// <summary>Event: a response arrived.</summary>
    public const string ResponseReceived = "Network.responseReceived";

    /// <summary>The parameters of <see cref="ResponseReceived"/> that the page's loads are followed by.</summary>
    public sealed record ResponseReceivedEvent(string LoaderId, ResponseInfo Response, string? Type = null, string? FrameId = null) : IDevToolsEvent;

    /// <summary>The response of a <see cref="ResponseReceivedEvent"/>: its HTTP status.</summary>
    public sealed record ResponseInfo(int Status);

    /// <summary>Turns on the domain's events.</summary>
    public sealed record Enable() : DevToolsCommand("Network.enable");
}
