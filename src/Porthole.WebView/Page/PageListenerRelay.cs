using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.WebView.Page;

/// <summary>
/// Listens to a page started before any view needed it: keeps what the page says until a view takes the page,
/// then hands that over in order and passes on everything after it. Any thread.
/// </summary>
internal sealed class PageListenerRelay : IChromiumPageListener
{
    private readonly Lock _gate = new();
    private readonly List<Action<IChromiumPageListener>> _held = [];
    private IChromiumPageListener? _target;

    /// <summary>Hands everything held to <paramref name="target"/>, which hears everything from now on.</summary>
    public void Attach(IChromiumPageListener target)
    {
        List<Action<IChromiumPageListener>> held;
        lock (_gate)
        {
            _target = target;
            held = [.. _held];
            _held.Clear();
        }

        foreach (var call in held)
        {
            call(target);
        }
    }

    /// <inheritdoc />
    public void OnPageStarted(string url) => Relay(l => l.OnPageStarted(url));

    /// <inheritdoc />
    public void OnPageFinished(int statusCode, string url) => Relay(l => l.OnPageFinished(statusCode, url));

    /// <inheritdoc />
    public bool OnMessage(WebViewMessage message)
    {
        lock (_gate)
        {
            if (_target is null)
            {
                _held.Add(l => l.OnMessage(message));
                return true;
            }
        }

        return _target.OnMessage(message);
    }

    /// <inheritdoc />
    public void OnMessagesDropped(long count, long bytes, string reason) => Relay(l => l.OnMessagesDropped(count, bytes, reason));

    /// <inheritdoc />
    public void OnNavigationRefused(WebViewMessage navigation) => Relay(l => l.OnNavigationRefused(navigation));

    /// <inheritdoc />
    public void OnPageLost() => Relay(l => l.OnPageLost());

    /// <inheritdoc />
    public void OnError(string line) => Relay(l => l.OnError(line));

    /// <inheritdoc />
    public void OnWarning(string line) => Relay(l => l.OnWarning(line));

    /// <inheritdoc />
    public void OnBrowserOutput(string line) => Relay(l => l.OnBrowserOutput(line));

    /// <inheritdoc />
    public void OnPageLog(LogLevel level, string line) => Relay(l => l.OnPageLog(level, line));

    /// <inheritdoc />
    public void OnCursorChanged(CursorShape shape) => Relay(l => l.OnCursorChanged(shape));

    private void Relay(Action<IChromiumPageListener> call)
    {
        IChromiumPageListener? target;
        lock (_gate)
        {
            target = _target;
            if (target is null)
            {
                // Bounded: before a view takes the page, the page has nothing to say but its start.
                if (_held.Count < 1_000)
                {
                    _held.Add(call);
                }

                return;
            }
        }

        call(target);
    }
}
