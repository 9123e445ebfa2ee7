namespace Porthole.WebView.Page;

/// <summary>
/// Stops a page that sends messages faster than the app takes them at the source. Once a page message has to
/// be dropped, the page's binding is unsubscribed (Runtime.removeBinding), so its renderer stops sending and
/// neither the browser nor the app piles up what would be dropped anyway; the binding comes back once the
/// messages waiting have room again and a wait has passed that doubles each time the page floods again.
/// Closed from the reader thread; reopened only from the frame loop, on its clock.
/// </summary>
internal sealed class BindingValve(Action close, Action reopen)
{
    /// <summary>The first wait before the binding comes back.</summary>
    public const double FirstWaitSeconds = 0.5;

    /// <summary>The longest wait before the binding comes back.</summary>
    public const double LongestWaitSeconds = 8;

    /// <summary>How long the page has to stay calm for the wait to go back to the first one.</summary>
    public const double CalmSeconds = 30;

    private int _closed;
    private double _closedAtSeconds = double.NaN;
    private double _openedAtSeconds = double.NegativeInfinity;
    private double _waitSeconds = FirstWaitSeconds;

    /// <summary>Whether page messages are held back at the source.</summary>
    public bool IsClosed => Volatile.Read(ref _closed) == 1;

    /// <summary>Stops the page's messages; only the first call until the next reopening sends anything.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0)
        {
            close();
        }
    }

    /// <summary>Forgets any closing: a new page session starts with its binding in place.</summary>
    public void Reset()
    {
        Volatile.Write(ref _closed, 0);
        _closedAtSeconds = double.NaN;
        _waitSeconds = FirstWaitSeconds;
    }

    /// <summary>One frame step: reopens once the wait is over and <paramref name="haveRoom"/> says messages fit again.</summary>
    public void Tick(double nowSeconds, bool haveRoom)
    {
        if (!IsClosed)
        {
            return;
        }

        if (double.IsNaN(_closedAtSeconds))
        {
            // Closed since the last step: the wait starts now, longer if the page flooded again soon after the last one.
            _waitSeconds = nowSeconds - _openedAtSeconds > CalmSeconds ? FirstWaitSeconds : Math.Min(LongestWaitSeconds, _waitSeconds * 2);
            _closedAtSeconds = nowSeconds;
            return;
        }

        if (nowSeconds - _closedAtSeconds >= _waitSeconds && haveRoom)
        {
            _closedAtSeconds = double.NaN;
            _openedAtSeconds = nowSeconds;
            Volatile.Write(ref _closed, 0);
            reopen();
        }
    }
}
