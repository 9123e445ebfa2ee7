namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Network domain: the page's requests and responses, as the main frame's loads are followed.</summary>
internal static class NetworkDomain
{
    /// <summary>Event: a request is about to be sent.</summary>
    public const string RequestWillBeSent = "Network.requestWillBeSent";

    /// <summary>Event: a response arrived.</summary>
    public const string ResponseReceived = "Network.responseReceived";

    /// <summary>Turns on the domain's events.</summary>
    public sealed record Enable() : DevToolsCommand("Network.enable");
}
