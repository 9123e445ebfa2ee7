using System.Text.Json;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// The page's JavaScript dialogs (<c>Page.javascriptDialogOpening</c>), each answered with
/// <c>Page.handleJavaScriptDialog</c> so that none leaves the page waiting for good. One at a time goes to the
/// user, and at most <see cref="WebViewOptions.MaxDialogsPerMinute"/> in any minute; the others are dismissed at
/// once, on the reader thread, and counted (one log line per burst). Without a handler every dialog is dismissed
/// at once, with a log line for the first of a burst.
/// </summary>
internal sealed class PageDialogs
{
    private static readonly TimeSpan _minute = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private readonly Queue<long> _handedOut = new();
    private readonly WebViewOptions _options;
    private readonly TimeProvider _clock;
    private readonly Func<IPageRequestListener> _requests;
    private readonly BurstTally _unseen;
    private readonly BurstTally _unhandled;
    private PageDialog? _open;

    /// <summary>Dialogs that go to <paramref name="requests"/>, at most <see cref="WebViewOptions.MaxDialogsPerMinute"/> a minute of <paramref name="clock"/>.</summary>
    public PageDialogs(WebViewOptions options, TimeProvider clock, Func<IPageRequestListener> requests)
    {
        _options = options;
        _clock = clock;
        _requests = requests;
        _unseen = new BurstTally(
            n => $"Web view: dismissed {n} more JavaScript dialogs without showing them (one at a time, at most {options.MaxDialogsPerMinute} a minute)",
            line => requests().OnLog(LogLevel.Warning, line),
            clock);
        _unhandled = new BurstTally(n => $"Web view: dismissed {n} more JavaScript dialogs: nothing shows them", line => requests().OnLog(LogLevel.Info, line), clock);
    }

    /// <summary>Whether a dialog handed to the user is still open: the page waits on the user, not on a script of its own.</summary>
    public bool WaitsOnUser => Volatile.Read(ref _open) is { IsOpen: true };

    /// <summary>Writes the lines for bursts of dismissed dialogs that have ended.</summary>
    public void Tick()
    {
        _unseen.ReportIfEnded();
        _unhandled.ReportIfEnded();
    }

    /// <summary>A dialog opened in the page of <paramref name="session"/>: handed to the user, or answered at once. Gives the dialog.</summary>
    public PageDialog OnOpening(PageSession session, PageDomain.JavascriptDialogOpeningEvent p)
    {
        var kind = p.Type switch
        {
            "alert" => PageDialogKind.Alert,
            "confirm" => PageDialogKind.Confirm,
            "prompt" => PageDialogKind.Prompt,
            _ => PageDialogKind.BeforeUnload,
        };
        var dialog = new PageDialog(
            kind,
            kind == PageDialogKind.BeforeUnload ? string.Empty : p.Message ?? string.Empty,
            kind == PageDialogKind.Prompt ? p.DefaultPrompt ?? string.Empty : string.Empty,
            p.Url ?? string.Empty,
            p.FrameId ?? string.Empty,
            (accept, promptText) => Answer(session, accept, promptText));

        var requests = _requests();
        if (!requests.HandlesDialogs)
        {
            // Nothing would show it: answered here, without a trip through the main thread.
            dialog.Dismiss();
            if (_unhandled.Count())
            {
                requests.OnLog(LogLevel.Info, PageGuard.DismissedLine(dialog, "nothing shows dialogs"));
            }

            return dialog;
        }

        if (TryHandOut(dialog) is { } refused)
        {
            dialog.Dismiss();
            if (_unseen.Count())
            {
                requests.OnLog(LogLevel.Warning, PageGuard.DismissedLine(dialog, refused));
            }

            return dialog;
        }

        requests.OnDialog(dialog);
        return dialog;
    }

    /// <summary>A dialog closed (<c>Page.javascriptDialogClosed</c>): answered, or ended by the page itself.</summary>
    public void OnClosed(PageDomain.JavascriptDialogClosedEvent p)
    {
        if (Volatile.Read(ref _open) is { } open && open.FrameId == (p.FrameId ?? string.Empty))
        {
            open.End();
        }
    }

    /// <summary>The page's dialogs are gone with its renderer or its browser.</summary>
    public void EndAll() => Volatile.Read(ref _open)?.End();

    private static void Answer(PageSession session, bool accept, string? promptText)
    {
        session.Post(new PageDomain.HandleJavaScriptDialog(accept, promptText));
    }

    /// <summary>
    /// Takes <paramref name="dialog"/> as the one the user sees when none is open and fewer than the limit went
    /// in the last minute; else gives why not.
    /// </summary>
    private string? TryHandOut(PageDialog dialog)
    {
        var now = _clock.GetTimestamp();
        lock (_gate)
        {
            if (_open is { IsOpen: true })
            {
                return "another one is open";
            }

            while (_handedOut.TryPeek(out var oldest) && _clock.GetElapsedTime(oldest, now) >= _minute)
            {
                _handedOut.Dequeue();
            }

            if (_handedOut.Count >= _options.MaxDialogsPerMinute)
            {
                return $"more than {_options.MaxDialogsPerMinute} a minute";
            }

            _handedOut.Enqueue(now);
            Volatile.Write(ref _open, dialog);
            return null;
        }
    }
}
