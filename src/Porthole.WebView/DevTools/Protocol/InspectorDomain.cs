namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Inspector domain: a page's renderer crashing, or its session going away.</summary>
internal static class InspectorDomain
{
    /// <summary>Event: the page's renderer crashed.</summary>
    public const string TargetCrashed = "Inspector.targetCrashed";

    /// <summary>Event: the session was detached, with a reason.</summary>
    public const string Detached = "Inspector.detached";

    /// <summary>Turns on the domain's events.</summary>
    public sealed record Enable() : DevToolsCommand("Inspector.enable");
}
