using Porthole.WebView.Browser;
using Porthole.WebView.Page;

namespace Porthole.WebView;

/// <summary>
/// Makes the pages of the app's web views. A browser started early, beside the window, waits here for the first
/// view whose options are the same; every other view gets a browser of its own. A view takes the factory from its
/// engine's services, or uses one of its own when the engine has none.
/// </summary>
public sealed class WebViewFactory
{
    /// <summary>How many threads decode a page's frames.</summary>
    private const int DecoderCount = 2;

    // A browser started before any view needed it, for the first view whose options are the same.
    private EarlyPage? _early;

    /// <summary>Whether a browser started early is still waiting for a view to take it.</summary>
    internal bool HasEarlyBrowser => Volatile.Read(ref _early) is not null;

    /// <summary>
    /// Starts a browser now, off the calling thread, so that it starts beside the window instead of when the first
    /// view is used; the first view whose options equal <paramref name="options"/> takes it, with its page sized
    /// <paramref name="widthPixels"/> by <paramref name="heightPixels"/> until the view sizes it.
    /// </summary>
    public void StartEarly(WebViewOptions options, int widthPixels, int heightPixels)
    {
        ArgumentNullException.ThrowIfNull(options);
        var relay = new PageListenerRelay();
        var schemes = new UrlSchemes();
        var frames = NewFrames(relay);
        var page = new ChromiumPage(relay, schemes, options, frames);
        var viewport = new PageViewport(Math.Max(1, widthPixels), Math.Max(1, heightPixels), 1);
        var early = new EarlyPage(page, frames, relay, schemes, options, viewport, Task.Run(() => page.StartAsync(viewport, pngFrames: false)));
        if (Interlocked.CompareExchange(ref _early, early, null) is not null)
        {
            // One is waiting already: this one is not needed.
            LetGo(early);
        }
    }

    /// <summary>
    /// The page of a view that hears it through <paramref name="listener"/> and answers its questions through
    /// <paramref name="requests"/>: the early browser's when it was started for <paramref name="options"/> and JPEG
    /// frames, with <paramref name="schemes"/> joining its list of schemes; else a new one, starting off the calling
    /// thread at <paramref name="viewport"/>.
    /// </summary>
    internal CreatedPage Create(IChromiumPageListener listener, PageRequests requests, UrlSchemes schemes, WebViewOptions options, PageViewport viewport, bool pngFrames)
    {
        if (Interlocked.Exchange(ref _early, null) is { } early)
        {
            if (early.Options == options && !pngFrames && !early.Started.IsFaulted)
            {
                // The schemes asked for until now join the early page's list, which the view keeps from here on.
                foreach (var name in schemes.Names)
                {
                    early.Schemes.Add(name);
                }

                early.Relay.Attach(listener);
                early.Page.Guard.Attach(requests);
                return new CreatedPage(early.Page, early.Frames, early.Schemes, early.Viewport, early.Started, WasEarly: true);
            }

            // Started for other options: not this view's browser.
            LetGo(early);
        }

        var frames = NewFrames(listener);
        var page = new ChromiumPage(listener, schemes, options, frames);
        page.Guard.Attach(requests);
        return new CreatedPage(page, frames, schemes, viewport, Task.Run(() => page.StartAsync(viewport, pngFrames)), WasEarly: false);
    }

    /// <summary>Closes an early page nobody takes once its start is over, off the calling thread.</summary>
    private static void LetGo(EarlyPage early) =>
        early.Started.ContinueWith(_ => BrowserShutdown.CloseInBackground(early.Page.Dispose), TaskScheduler.Default);

    /// <summary>The frame pipeline of a new page, whose decoding failures go to <paramref name="listener"/>.</summary>
    private static FramePipeline NewFrames(IChromiumPageListener listener) =>
        new(DecoderCount, ex => listener.OnError($"Web view: a page frame did not decode: {ex.Message}"));

    /// <summary>A page whose browser was started before a view took it.</summary>
    private sealed record EarlyPage(ChromiumPage Page, FramePipeline Frames, PageListenerRelay Relay, UrlSchemes Schemes, WebViewOptions Options, PageViewport Viewport, Task Started);
}
