namespace Porthole.WebView.Browser;

/// <summary>What a browser is driven through, as its shutdown needs it: a way to ask it to close, and to let go of it.</summary>
internal interface IBrowserPipe : IDisposable
{
    /// <summary>Whether the pipe has closed, so the browser can no longer be asked anything.</summary>
    bool IsClosed { get; }

    /// <summary>Asks the browser to close itself: at once without <paramref name="wait"/>, else waiting up to that long for its answer.</summary>
    void AskToClose(TimeSpan? wait);
}
