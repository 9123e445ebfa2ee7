namespace Porthole.WebView.Page;

/// <summary>Where the page's screencast frames go as they arrive, on the DevTools reader thread; owned by the page once given to it.</summary>
internal interface IPageFrameSink : IDisposable
{
    /// <summary>One encoded frame (base64 JPEG or PNG) and when the page painted it, in seconds of the browser's clock.</summary>
    void Submit(string base64Data, double paintTimestampSeconds);
}
