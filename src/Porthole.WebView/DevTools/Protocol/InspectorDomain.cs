namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Inspector domain: a page's renderer crashing, or its session going away.</summary>
internal static class InspectorDomain
{
    /// <summary>Event: the page's renderer crashed.</summary>
    public const string TargetCrashed = "Inspector.targetCrashed";

    /// <summary>The parameters of <see cref="TargetCrashed"/>: none.</summary>
    public sealed record TargetCrashedEvent() : IDevToolsEvent;

    /// <summary>Event: the session was detached, with a reason.</summary>
    public const string Detached = "Inspector.detached";

    /// <summary>The parameters of <see cref="Detached"/>: why, when the browser says.</summary>
    public sealed record DetachedEvent(string? Reason = null) : IDevToolsEvent;

    /// <summary>Turns on the domain's events.</summary>
    public sealed record Enable() : DevToolsCommand("Inspector.enable");
}
