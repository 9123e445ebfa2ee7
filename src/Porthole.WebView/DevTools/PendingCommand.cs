using System.Text.Json;

namespace Porthole.WebView.DevTools;

/// <summary>A command sent and not answered yet: what it was, for which session, and when it stops waiting.</summary>
internal sealed class PendingCommand(string method, string? sessionId, long deadlineTimestamp, bool reportTimeout)
{
    /// <summary>Completed with the answer, or failed.</summary>
    public TaskCompletionSource<JsonElement> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The command's method.</summary>
    public string Method => method;

    /// <summary>The session it was sent to, or null for the browser.</summary>
    public string? SessionId => sessionId;

    /// <summary>The clock's timestamp after which the command fails.</summary>
    public long DeadlineTimestamp => deadlineTimestamp;

    /// <summary>Whether its timing out means the browser stopped answering (false when the caller times it itself).</summary>
    public bool ReportTimeout => reportTimeout;
}
