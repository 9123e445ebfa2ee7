namespace Porthole.WebView.DevTools;

/// <summary>
/// What a <see cref="DevToolsClient"/> tells its owner, each on the client's reader thread (or its timer's), so
/// each must be quick. Events of an attached session go to that session's own handler instead of <see cref="Event"/>.
/// </summary>
/// <param name="Event">An event of the browser itself, or of a session nobody attached.</param>
/// <param name="Closed">The connection closed, with the reason; every waiting command has failed.</param>
/// <param name="Warning">A line for the log: messages skipped or unreadable.</param>
/// <param name="Unanswered">The first command of a run the browser left unanswered, with the timeout it had.</param>
internal sealed record DevToolsHandlers(
    Action<DevToolsEvent> Event,
    Action<string> Closed,
    Action<string> Warning,
    Action<string, TimeSpan> Unanswered)
{
    /// <summary>Handlers that do nothing, for a client whose owner only sends.</summary>
    public static DevToolsHandlers None { get; } = new(static _ => { }, static _ => { }, static _ => { }, static (_, _) => { });
}
