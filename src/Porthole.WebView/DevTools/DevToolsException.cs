namespace Porthole.WebView.DevTools;

/// <summary>A DevTools command that failed, or a connection that closed before it answered.</summary>
public sealed class DevToolsException : Exception
{
    /// <summary>Creates the exception with a message.</summary>
    public DevToolsException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with no message.</summary>
    public DevToolsException()
    {
    }

    /// <summary>Whether the fault behind it (a closed connection, a crash, no answer) already has its own log line.</summary>
    internal bool FaultReported { get; init; }

    /// <summary>Whether the command failed because no answer came in time.</summary>
    internal bool TimedOut { get; init; }

    /// <summary>Creates the exception with a message and its cause.</summary>
    public DevToolsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
