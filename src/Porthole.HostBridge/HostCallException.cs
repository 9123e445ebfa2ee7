namespace Porthole.HostBridge;

/// <summary>
/// A host method or constructor that was found and called but threw; <see cref="Exception.InnerException"/>
/// is what it threw.
/// </summary>
public sealed class HostCallException : HostBridgeException
{
    /// <summary>Creates an exception with a generic message.</summary>
    public HostCallException()
        : base("The host method failed.")
    {
    }

    /// <summary>Creates an exception with <paramref name="message"/>.</summary>
    public HostCallException(string message)
        : base(message)
    {
    }

    /// <summary>Creates an exception with <paramref name="message"/> caused by <paramref name="innerException"/>.</summary>
    public HostCallException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
