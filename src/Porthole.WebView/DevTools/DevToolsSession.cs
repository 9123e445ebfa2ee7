using System.Text.Json;

namespace Porthole.WebView.DevTools;

/// <summary>The DevTools session of one target (the page): commands sent to it, and its own events.</summary>
internal sealed class DevToolsSession
{
    private readonly DevToolsClient _client;
    private readonly Action<DevToolsEvent> _onEvent;

    /// <summary>Made by <see cref="DevToolsClient.Attach"/>.</summary>
    internal DevToolsSession(DevToolsClient client, string id, string targetId, Action<DevToolsEvent> onEvent)
    {
        _client = client;
        Id = id;
        TargetId = targetId;
        _onEvent = onEvent;
    }

    /// <summary>The session's id.</summary>
    public string Id { get; }

    /// <summary>The id of the target it is attached to; for a page, also the id of its main frame.</summary>
    public string TargetId { get; }

    /// <summary>The client it belongs to.</summary>
    public DevToolsClient Client => _client;

    /// <summary>Sends <paramref name="command"/> to the target and returns its result; with <paramref name="timeout"/> the caller times it itself.</summary>
    public Task<JsonElement> SendAsync(IDevToolsCommand command, TimeSpan? timeout = null) => _client.SendAsync(command, Id, timeout);

    /// <summary>Sends <paramref name="command"/> without waiting for its answer; see <see cref="DevToolsClient.Post(IDevToolsCommand, string?, bool)"/>.</summary>
    public void Post(IDevToolsCommand command, bool reportTimeout = true) => _client.Post(command, Id, reportTimeout);

    /// <summary>Fails every command the target has not answered yet, with <paramref name="reason"/>.</summary>
    public void FailPending(string reason) => _client.FailSession(Id, reason);

    /// <summary>Hands one of the target's events to its handler; on the reader thread.</summary>
    internal void Raise(DevToolsEvent e) => _onEvent(e);
}
