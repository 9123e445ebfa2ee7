namespace Porthole.WebView.DevTools;

/// <summary>
/// Moves whole DevTools messages to and from the browser and knows nothing of what they say. What arrives goes
/// to the listener given to <see cref="Start"/>, on the transport's own reader thread.
/// </summary>
internal interface IDevToolsTransport : IDisposable
{
    /// <summary>Whether the transport has closed: nothing more arrives, and what is sent is lost.</summary>
    bool IsClosed { get; }

    /// <summary>Starts reading; every message from now on goes to <paramref name="listener"/>.</summary>
    void Start(IDevToolsTransportListener listener);

    /// <summary>Queues one message (UTF-8 JSON, without its terminator); false when the transport has closed.</summary>
    bool Send(byte[] message);
}
