using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.WebView.Page;

/// <summary>
/// The page's requests while no view has taken the page: dialogs are dismissed and downloads discarded where
/// they arrive, and the lines go to the page's listener.
/// </summary>
internal sealed class UnattendedRequests(IChromiumPageListener listener) : IPageRequestListener
{
    /// <inheritdoc />
    public bool HandlesDialogs => false;

    /// <inheritdoc />
    public void OnDialog(PageDialog dialog) => dialog.Dismiss();

    /// <inheritdoc />
    public void OnDownload(PageDownload download) => download.Discard();

    /// <inheritdoc />
    public void OnLog(LogLevel level, string line)
    {
        if (level >= LogLevel.Warning)
        {
            listener.OnWarning(line);
        }
        else
        {
            listener.OnPageLog(level, line);
        }
    }

    /// <inheritdoc />
    public void OnMainThread(Action work) => work();
}
