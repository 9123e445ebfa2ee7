namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Target domain: the browser's pages and the sessions attached to them.</summary>
internal static class TargetDomain
{
    /// <summary>Event: a session was detached from its target.</summary>
    public const string DetachedFromTarget = "Target.detachedFromTarget";

    /// <summary>The parameters of <see cref="DetachedFromTarget"/>: the session let go of.</summary>
    public sealed record DetachedFromTargetEvent(string? SessionId = null) : IDevToolsEvent;

    /// <summary>Lists the browser's targets.</summary>
    public sealed record GetTargets() : DevToolsCommand("Target.getTargets");

    /// <summary>Opens a new page at <paramref name="Url"/>.</summary>
    public sealed record CreateTarget(string Url) : DevToolsCommand("Target.createTarget");

    /// <summary>Attaches a session to a target; flattened sessions share the browser's connection.</summary>
    public sealed record AttachToTarget(string TargetId, bool Flatten) : DevToolsCommand("Target.attachToTarget");
}
