namespace Porthole.HostBridge;

/// <summary>
/// A host call that could not be made: an unknown class, field, method or constructor, an argument list no
/// method takes, or a malformed type descriptor.
/// </summary>
public class HostBridgeException : Exception
{
    /// <summary>Creates an exception with a generic message.</summary>
    public HostBridgeException()
        : base("The host call could not be made.")
    {
    }

    /// <summary>Creates an exception with <paramref name="message"/>.</summary>
    public HostBridgeException(string message)
        : base(message)
    {
    }

    /// <summary>Creates an exception with <paramref name="message"/> caused by <paramref name="innerException"/>.</summary>
    public HostBridgeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
