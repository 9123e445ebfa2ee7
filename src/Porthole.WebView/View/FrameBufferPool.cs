namespace Porthole.WebView;

/// <summary>
/// The few pixel buffers page frames are decoded into, handed back once a frame is on the page texture or dropped, so
/// a page that animates reuses them rather than asking the large-object heap for a new one (3.7 MB at 1280x720) for
/// every frame. Only buffers of the size last asked for are kept; any thread.
/// </summary>
internal sealed class FrameBufferPool
{
    /// <summary>The most buffers kept waiting: a frame being decoded while another waits to be shown. More come and go.</summary>
    public const int MaxKept = 2;

    private readonly Lock _gate = new();
    private readonly Stack<byte[]> _kept = new();

    /// <summary>A buffer of exactly <paramref name="length"/> bytes, its contents undefined.</summary>
    public byte[] Rent(int length)
    {
        lock (_gate)
        {
            while (_kept.TryPop(out var buffer))
            {
                if (buffer.Length == length)
                {
                    return buffer;
                }
            }
        }

        return GC.AllocateUninitializedArray<byte>(length);
    }

    /// <summary>Takes <paramref name="buffer"/> back for a later frame; past <see cref="MaxKept"/>, it is left to the collector.</summary>
    public void Return(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        lock (_gate)
        {
            if (_kept.Count < MaxKept && (_kept.Count == 0 || _kept.Peek().Length == buffer.Length))
            {
                _kept.Push(buffer);
            }
        }
    }

    /// <summary>Buffers waiting to be rented.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _kept.Count;
            }
        }
    }
}
