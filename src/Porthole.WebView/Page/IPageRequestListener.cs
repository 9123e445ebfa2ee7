using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.WebView.Page;

/// <summary>Receives, on the DevTools reader thread, what the page asks that only the user may allow.</summary>
internal interface IPageRequestListener
{
    /// <summary>Whether anything shows dialogs to the user; when nothing does they are dismissed where they arrive.</summary>
    bool HandlesDialogs { get; }

    /// <summary>A JavaScript dialog the user is to answer.</summary>
    void OnDialog(PageDialog dialog);

    /// <summary>A download the user started has arrived in the browser's private folder; the user is to keep it or not.</summary>
    void OnDownload(PageDownload download);

    /// <summary>One line for the log about what was refused, dismissed or kept.</summary>
    void OnLog(LogLevel level, string line);

    /// <summary>Runs <paramref name="work"/> on the thread that takes the view's work, the main thread.</summary>
    void OnMainThread(Action work);
}
