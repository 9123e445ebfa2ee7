namespace Porthole.WebView.DevTools;

/// <summary>Hears what a <see cref="IDevToolsTransport"/> reads, on its reader thread; each call must be quick.</summary>
internal interface IDevToolsTransportListener
{
    /// <summary>One whole message; <paramref name="message"/> is valid only during the call.</summary>
    void OnMessage(ReadOnlyMemory<byte> message);

    /// <summary>A message too long to hold streamed past unread: its first bytes and its whole length.</summary>
    void OnSkipped(ReadOnlySpan<byte> head, long lengthBytes);

    /// <summary>The transport closed for <paramref name="reason"/>; nothing arrives after this.</summary>
    void OnClosed(string reason);
}
