using System.Collections.Concurrent;

namespace Porthole.WebView;

/// <summary>
/// Work handed to the main thread from the DevTools threads. What the page can produce at will (its messages
/// and log lines) is bounded in count and bytes, and dropped past either bound; the view's own notifications
/// and completions always go in. Each frame step runs only what was waiting when it began, so a page that keeps
/// sending cannot hold the frame loop. The caller counts what did not fit.
/// </summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(Action Run, long Bytes)> _items = new();
    private int _count;
    private long _bytes;
    private volatile int _maxCount = new WebViewOptions().MaxQueuedMessages;
    private long _maxBytes = new WebViewOptions().MaxQueuedBytes;

    /// <summary>The bounds on the page's items: how many may wait, and how many bytes of them.</summary>
    public void SetBounds(int maxCount, long maxBytes)
    {
        _maxCount = maxCount;
        Interlocked.Exchange(ref _maxBytes, maxBytes);
    }

    /// <summary>Runs after each item is queued, on the queuing thread: wakes the frame loop that will run it.</summary>
    public Action? Queued { get; set; }

    /// <summary>Items waiting.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Bytes of bounded items waiting.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>Whether the waiting items fill less than half of either bound.</summary>
    public bool HasRoom => Volatile.Read(ref _count) < _maxCount / 2 && Interlocked.Read(ref _bytes) < Interlocked.Read(ref _maxBytes) / 2;

    /// <summary>Queues the view's own work; never dropped.</summary>
    public void Post(Action action)
    {
        Interlocked.Increment(ref _count);
        _items.Enqueue((action, 0));
        Queued?.Invoke();
    }

    /// <summary>Queues work the page caused, holding about <paramref name="bytes"/> bytes; false, and not queued, when a bound is reached.</summary>
    public bool TryPost(Action action, long bytes)
    {
        if (Volatile.Read(ref _count) >= _maxCount || Interlocked.Read(ref _bytes) + bytes > Interlocked.Read(ref _maxBytes))
        {
            return false;
        }

        Interlocked.Increment(ref _count);
        Interlocked.Add(ref _bytes, bytes);
        _items.Enqueue((action, bytes));
        Queued?.Invoke();
        return true;
    }

    /// <summary>Runs the items waiting when called, in order; <paramref name="onError"/> gets what one of them threw.</summary>
    public void RunPending(Action<Exception> onError)
    {
        for (var left = Volatile.Read(ref _count); left > 0 && _items.TryDequeue(out var item); left--)
        {
            Interlocked.Decrement(ref _count);
            Interlocked.Add(ref _bytes, -item.Bytes);
            try
            {
                item.Run();
            }
#pragma warning disable CA1031 // A failing handler is reported as one line; the other items still run.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                onError(ex);
            }
        }
    }
}
