namespace Porthole.WebView;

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

    /// <summary>Creates the exception with a message and its cause.</summary>
    public DevToolsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
