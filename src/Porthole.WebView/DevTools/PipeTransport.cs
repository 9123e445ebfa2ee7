using System.Collections.Concurrent;

namespace Porthole.WebView.DevTools;

/// <summary>
/// The DevTools pipe: NUL-terminated messages over a pair of streams (the browser's fd 3 and 4). Messages are
/// written in order by a writer thread, so a browser that stops reading never blocks the sender; one reader
/// thread splits what arrives into messages. A message longer than the limit is skipped as it streams past,
/// never held whole; only its first bytes are kept, which name the command a reply answers.
/// </summary>
internal sealed class PipeTransport : IDevToolsTransport
{
    /// <summary>How many of a skipped message's first bytes are kept.</summary>
    private const int HeadBytes = 32;

    private readonly Stream _input;
    private readonly Stream _output;
    private readonly int _maxMessageBytes;
    private readonly BlockingCollection<byte[]> _outgoing = new();
    private readonly Thread _reader;
    private readonly Thread _writer;
    private IDevToolsTransportListener? _listener;
    private volatile bool _closed;

    /// <summary>A transport that reads <paramref name="input"/> and writes <paramref name="output"/>; messages longer than <paramref name="maxMessageBytes"/> are skipped.</summary>
    public PipeTransport(Stream input, Stream output, int maxMessageBytes)
    {
        _input = input;
        _output = output;
        _maxMessageBytes = maxMessageBytes;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "DevTools reader" };
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "DevTools writer" };
    }

    /// <inheritdoc />
    public bool IsClosed => _closed;

    /// <inheritdoc />
    public void Start(IDevToolsTransportListener listener)
    {
        if (Interlocked.CompareExchange(ref _listener, listener, null) is not null)
        {
            throw new InvalidOperationException("the transport has already started");
        }

        _reader.Start();
        _writer.Start();
    }

    /// <inheritdoc />
    public bool Send(byte[] message)
    {
        if (_closed)
        {
            return false;
        }

        try
        {
            _outgoing.Add(message);
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _closed = true;
        _outgoing.CompleteAdding();

        // A browser that stopped reading leaves the writer blocked; it is not waited for long.
        if (_writer.IsAlive)
        {
            _writer.Join(TimeSpan.FromMilliseconds(200));
        }

        try
        {
            _output.Dispose();
        }
        catch (IOException)
        {
        }

        _input.Dispose();
        _outgoing.Dispose();
    }

    private void WriteLoop()
    {
        ReadOnlySpan<byte> end = [0];
        try
        {
            foreach (var bytes in _outgoing.GetConsumingEnumerable())
            {
                _output.Write(bytes);
                _output.Write(end);
                _output.Flush();
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The reader sees the closed pipe too and reports it once.
        }
    }

    private void ReadLoop()
    {
        var listener = _listener!;
        var buffer = new byte[1 << 16];
        var message = new MemoryStream(1 << 16);
        var head = new byte[HeadBytes];
        var headLength = 0;
        long skipping = -1;
        var reason = "the browser closed the connection";
        try
        {
            while (true)
            {
                var read = _input.Read(buffer, 0, buffer.Length);
                if (read <= 0)
                {
                    break;
                }

                var rest = buffer.AsSpan(0, read);
                while (rest.Length > 0)
                {
                    var end = rest.IndexOf((byte)0);
                    var part = end >= 0 ? rest[..end] : rest;
                    if (skipping < 0 && message.Length + part.Length > _maxMessageBytes)
                    {
                        // Past the limit: keep only the start, which names the command a reply answers.
                        headLength = (int)Math.Min(head.Length, message.Length);
                        message.GetBuffer().AsSpan(0, headLength).CopyTo(head);
                        var more = Math.Min(head.Length - headLength, part.Length);
                        part[..more].CopyTo(head.AsSpan(headLength));
                        headLength += more;
                        skipping = message.Length;
                        message.SetLength(0);
                    }

                    if (skipping >= 0)
                    {
                        skipping += part.Length;
                    }
                    else
                    {
                        message.Write(part);
                    }

                    if (end < 0)
                    {
                        break;
                    }

                    if (skipping >= 0)
                    {
                        listener.OnSkipped(head.AsSpan(0, headLength), skipping);
                        skipping = -1;
                    }
                    else
                    {
                        listener.OnMessage(message.GetBuffer().AsMemory(0, (int)message.Length));
                    }

                    message.SetLength(0);
                    if (message.Capacity > 1 << 20)
                    {
                        // One large message must not keep its buffer for the life of the connection.
                        message = new MemoryStream(1 << 16);
                    }

                    rest = rest[(end + 1)..];
                }
            }
        }
#pragma warning disable CA1031 // Whatever ends the reader ends the transport; it is reported once below.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            reason = ex.Message;
        }

        _closed = true;
        listener.OnClosed(reason);
    }
}
