using System.Text.Json;
using Porthole.Engine;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// What keeps the page from freezing itself or reaching the system behind the user's back: its JavaScript
/// dialogs are always answered (<see cref="PageDialogs"/>), its downloads need the user's input and the user's
/// word (<see cref="PageDownloads"/>), and its permissions stay denied unless granted (<see cref="PagePermissionPolicy"/>).
/// Until a view attaches its <see cref="PageRequests"/>, dialogs are dismissed and downloads discarded.
/// </summary>
internal sealed class PageGuard
{
    private readonly Func<PageSession> _session;
    private volatile IPageRequestListener _requests;

    /// <summary>The guard of the page whose current session <paramref name="session"/> gives.</summary>
    public PageGuard(Func<PageSession> session, IChromiumPageListener listener, WebViewOptions options, TimeProvider? clock = null)
    {
        _session = session;
        _requests = new UnattendedRequests(listener);
        clock ??= TimeProvider.System;
        Dialogs = new PageDialogs(options, clock, () => _requests);
        Downloads = new PageDownloads(options, clock, () => _requests);
        Permissions = new PagePermissionPolicy(options, () => _requests);
    }

    /// <summary>The page's JavaScript dialogs.</summary>
    public PageDialogs Dialogs { get; }

    /// <summary>The page's downloads.</summary>
    public PageDownloads Downloads { get; }

    /// <summary>The page's permissions.</summary>
    public PagePermissionPolicy Permissions { get; }

    /// <summary>Whether the page waits on the user to answer one of its dialogs: its scripts are held up by the user, not stuck.</summary>
    public bool WaitsOnUser => Dialogs.WaitsOnUser;

    /// <summary>Where the page's requests go from now on.</summary>
    public void Attach(IPageRequestListener requests) => _requests = requests;

    /// <summary>Sets up a new page: downloads refused, permissions set, the script that tells of asks in place.</summary>
    public Task SetUpAsync(PageSession session) => Task.WhenAll(Downloads.SetUpAsync(session), Permissions.SetUpAsync(session));

    /// <summary>Handles the events that are the guard's; false for any other.</summary>
    public bool Handle(PageSession session, DevToolsEvent e)
    {
        switch (e.Data)
        {
            case PageDomain.JavascriptDialogOpeningEvent opening:
                _ = Dialogs.OnOpening(session, opening);
                return true;
            case PageDomain.JavascriptDialogClosedEvent closed:
                Dialogs.OnClosed(closed);
                return true;
            case BrowserDomain.DownloadWillBeginEvent begin:
                Downloads.OnWillBegin(session, begin);
                return true;
            case BrowserDomain.DownloadProgressEvent progress:
                Downloads.OnProgress(session, progress);
                return true;
        }

        var (method, p) = (e.Method, e.Params);
        switch (method)
        {
            case PageDomain.DownloadWillBegin or PageDomain.DownloadProgress:
                // The same downloads, told again by the page's domain.
                return true;
            case RuntimeDomain.BindingCalled when p.GetProperty("name").GetString() == PagePermissionPolicy.BindingName:
                Permissions.OnAsked(session, p);
                return true;
            default:
                return false;
        }
    }

    /// <summary>One frame step: ends the moment of the user's last input once it is over, and writes the lines for ended bursts.</summary>
    public void Tick()
    {
        Dialogs.Tick();
        Downloads.Tick(_session());
    }

    /// <summary>The user pressed a pointer button in the page; call it before the press goes in.</summary>
    public void UserPressed() => Downloads.UserActed(_session());

    /// <summary>The user gave the page <paramref name="key"/>; a key press counts as the user's input, as a click does. Call it before the key goes in.</summary>
    public void UserKey(InputEvent key)
    {
        if (key.Kind == InputEventKind.KeyDown)
        {
            Downloads.UserActed(_session());
        }
    }

    /// <summary>The page's renderer or browser is gone, and with it any dialog it had open.</summary>
    public void PageLost() => Dialogs.EndAll();

    /// <summary>The log line for a dialog answered without the user: its kind, who opened it, why, and its message.</summary>
    internal static string DismissedLine(PageDialog dialog, string why)
    {
        var kind = dialog.Kind switch
        {
            PageDialogKind.Alert => "alert",
            PageDialogKind.Confirm => "confirm",
            PageDialogKind.Prompt => "prompt",
            _ => "beforeunload",
        };
        var message = dialog.Message.Length > 0 ? $": \"{PageConsole.PageText(dialog.Message, PageConsole.PageTextLength)}\"" : string.Empty;
        return $"Web view: dismissed a JavaScript {kind} from {PageConsole.PageText(dialog.Origin, PageConsole.PageUrlLength)} ({why}){message}";
    }
}
