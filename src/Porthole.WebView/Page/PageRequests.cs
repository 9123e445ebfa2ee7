using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.WebView.Page;

/// <summary>
/// What the page asks of the user through its web view: JavaScript dialogs to answer and downloads to keep or
/// not. Both are raised on the main thread, in a frame step. With no handler a dialog is dismissed and a
/// download discarded, each with a log line; a handler that throws leaves them so too.
/// </summary>
public sealed class PageRequests : IPageRequestListener
{
    private readonly Action<Action> _post;
    private readonly Action<LogLevel, string> _log;

    /// <summary>Creates the requests of a view whose main thread takes work through <paramref name="post"/> and writes lines through <paramref name="log"/>.</summary>
    internal PageRequests(Action<Action> post, Action<LogLevel, string> log)
    {
        _post = post;
        _log = log;
    }

    /// <summary>Raised for a JavaScript dialog; the page waits until the handler, now or later, answers it.</summary>
    public event Action<PageDialog>? DialogOpened;

    /// <summary>Raised for a download the user started, once it has arrived; the handler saves or discards it.</summary>
    public event Action<PageDownload>? DownloadReady;

    /// <summary>Whether anything handles dialogs; without a handler they are dismissed at once, off the main thread.</summary>
    public bool HandlesDialogs => DialogOpened is not null;

    void IPageRequestListener.OnDialog(PageDialog dialog) => _post(() => Raise(dialog));

    void IPageRequestListener.OnDownload(PageDownload download) => _post(() => Raise(download));

    void IPageRequestListener.OnLog(LogLevel level, string line) => _post(() => _log(level, line));

    void IPageRequestListener.OnMainThread(Action work) => _post(work);

    /// <summary>Hands <paramref name="dialog"/> to the handler, or dismisses it with a log line when there is none.</summary>
    internal void Raise(PageDialog dialog)
    {
        if (DialogOpened is not { } handler)
        {
            dialog.Dismiss();
            _log(LogLevel.Info, PageGuard.DismissedLine(dialog, "nothing shows dialogs"));
            return;
        }

        try
        {
            handler(dialog);
        }
        catch
        {
            // A page that waits on a dialog nobody will show is frozen: it is answered before the failure is reported.
            dialog.Dismiss();
            throw;
        }
    }

    /// <summary>Hands <paramref name="download"/> to the handler, or discards it when there is none.</summary>
    internal void Raise(PageDownload download)
    {
        if (DownloadReady is not { } handler)
        {
            download.Discard();
            return;
        }

        try
        {
            handler(download);
        }
        catch
        {
            download.Discard();
            throw;
        }
    }
}
