using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// The page's messages on their way from its binding to the app. Only the page's own go on: sent from a default
/// world of its main frame on an allowed origin, in a registered scheme, and no longer than the limit. Every other
/// one, and every one that finds no room on the way, is counted with its reason, so nothing the page sends goes
/// missing unsaid. When the main thread has no room, the valve holds the page back at the source: its capture
/// pauses and counts what it holds back (that count comes in once it may send again), and the binding is
/// unsubscribed against a page that calls it itself. Messages arrive on the reader thread; the valve reopens in
/// the frame step.
/// </summary>
internal sealed class PageMessages
{
    /// <summary>Why a message from a frame or document that may not speak for the app was dropped.</summary>
    internal const string NotThePageReason = "not from the page's own main frame and origin";

    /// <summary>Why a message the page sent before the valve closed, still on its way, was dropped.</summary>
    internal const string SentWhileHeldReason = "sent as the page was held back";

    /// <summary>Why the page's capture never sent a message.</summary>
    internal const string HeldBackReason = "held back in the page";

    /// <summary>Why a message in a scheme nobody registered was dropped.</summary>
    internal const string UnregisteredReason = "in no registered scheme";

    /// <summary>The most a single count of held-back reports may claim.</summary>
    private const long MaxHeldCount = 1_000_000_000;

    private readonly IChromiumPageListener _listener;
    private readonly UrlSchemes _schemes;
    private readonly PageLifecycle _lifecycle;
    private readonly Func<PageSession> _session;
    private readonly Func<TimeSpan?> _sinceUserInput;
    private readonly int _maxMessageBytes;
    private readonly string _tooLongReason;
    private readonly BindingValve _valve;
    private readonly Lock _gate = new();
    private readonly HashSet<int> _pausedContexts = [];

    /// <summary>Creates the path for the page of <paramref name="session"/>, whose messages may be <paramref name="maxMessageBytes"/> long.</summary>
    public PageMessages(IChromiumPageListener listener, UrlSchemes schemes, PageLifecycle lifecycle, Func<PageSession> session, Func<TimeSpan?> sinceUserInput, int maxMessageBytes)
    {
        _listener = listener;
        _schemes = schemes;
        _lifecycle = lifecycle;
        _session = session;
        _sinceUserInput = sinceUserInput;
        _maxMessageBytes = maxMessageBytes;
        _tooLongReason = $"longer than {maxMessageBytes / 1024} KB";
        _valve = new BindingValve(HoldBack, LetThrough);
    }

    /// <summary>A new page session starts with its binding in place and nothing held back.</summary>
    public void Reset()
    {
        _valve.Reset();
        lock (_gate)
        {
            _pausedContexts.Clear();
        }
    }

    /// <summary>One frame step: lets the page send again once the wait is over and <paramref name="haveRoom"/> says messages fit.</summary>
    public void Tick(double nowSeconds, bool haveRoom) => _valve.Tick(nowSeconds, haveRoom);

    /// <summary>Handles a call of the navigation binding (<c>Runtime.bindingCalled</c>).</summary>
    public void OnBindingCalled(JsonElement p)
    {
        var payload = p.GetProperty("payload");
        long bytes = JsonMarshal.GetRawUtf8Value(payload).Length;
        var context = p.GetProperty("executionContextId").GetInt32();
        if (!_lifecycle.IsTrusted(context))
        {
            Drop(1, bytes, NotThePageReason);
            return;
        }

        if (bytes <= 64 && payload.GetString() is { } shortText && shortText.StartsWith(NavigationCaptureScript.HeldPrefix, StringComparison.Ordinal))
        {
            if (long.TryParse(shortText.AsSpan(NavigationCaptureScript.HeldPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var held) && held is > 0 and <= MaxHeldCount)
            {
                Drop(held, 0, HeldBackReason);
            }

            return;
        }

        if (_valve.IsClosed)
        {
            // Sent before the page heard it should hold back, and still on its way: dropped like the one that closed it.
            Drop(1, bytes, SentWhileHeldReason);
            PauseOnce(context);
            return;
        }

        if (bytes > _maxMessageBytes)
        {
            Drop(1, bytes, _tooLongReason);
            return;
        }

        var message = WebViewUrl.Parse(payload.GetString()) with { SinceUserInput = _sinceUserInput() };
        if (!_schemes.Contains(message.Scheme))
        {
            Drop(1, bytes, UnregisteredReason);
            return;
        }

        if (!_listener.OnMessage(message))
        {
            _valve.Close();
        }
    }

    private void Drop(long count, long bytes, string reason) => _listener.OnMessagesDropped(count, bytes, reason);

    /// <summary>Tells a document that still sends while the page is held back to hold back too, once.</summary>
    private void PauseOnce(int context)
    {
        lock (_gate)
        {
            if (!_pausedContexts.Add(context))
            {
                return;
            }
        }

        _session().Post(new RuntimeDomain.Evaluate(NavigationCaptureScript.PauseExpression, ContextId: context), reportTimeout: false);
    }

    /// <summary>The main thread has no room: the capture counts instead of sending, and the binding is unsubscribed.</summary>
    private void HoldBack()
    {
        var session = _session();
        session.Post(new RuntimeDomain.Evaluate(NavigationCaptureScript.PauseExpression), reportTimeout: false);
        session.Post(new RuntimeDomain.RemoveBinding(NavigationCaptureScript.BindingName));
    }

    /// <summary>There is room again: the binding comes back and the capture sends again, starting with what it held back.</summary>
    private void LetThrough()
    {
        lock (_gate)
        {
            _pausedContexts.Clear();
        }

        var session = _session();
        session.Post(new RuntimeDomain.AddBinding(NavigationCaptureScript.BindingName));
        session.Post(new RuntimeDomain.Evaluate(NavigationCaptureScript.ResumeExpression), reportTimeout: false);
    }
}
