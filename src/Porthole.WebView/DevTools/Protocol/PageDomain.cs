namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Page domain: loads, document scripts, the screencast and JavaScript dialogs.</summary>
internal static class PageDomain
{
    /// <summary>Event: a frame has navigated.</summary>
    public const string FrameNavigated = "Page.frameNavigated";

    /// <summary>The parameters of <see cref="FrameNavigated"/>.</summary>
    public sealed record FrameNavigatedEvent(FrameInfo Frame) : IDevToolsEvent;

    /// <summary>A frame: its address, and its parent's id unless it is the main frame.</summary>
    public sealed record FrameInfo(string? Url = null, string? ParentId = null);

    /// <summary>Event: a step of a frame's load, such as <c>load</c>.</summary>
    public const string LifecycleEvent = "Page.lifecycleEvent";

    /// <summary>The parameters of <see cref="LifecycleEvent"/>.</summary>
    public sealed record LifecycleEventEvent(string Name, string FrameId, string LoaderId) : IDevToolsEvent;

    /// <summary>Event: a screencast frame arrived; it must be acknowledged.</summary>
    public const string ScreencastFrame = "Page.screencastFrame";

    /// <summary>The parameters of <see cref="ScreencastFrame"/>: the encoded image, when it was painted, and the number to acknowledge.</summary>
    public sealed record ScreencastFrameEvent(string Data, ScreencastFrameMetadata Metadata, int SessionId) : IDevToolsEvent;

    /// <summary>A screencast frame's metadata: when it was painted, in seconds.</summary>
    public sealed record ScreencastFrameMetadata(double? Timestamp = null);

    /// <summary>Event: the page opened a JavaScript dialog.</summary>
    public const string JavascriptDialogOpening = "Page.javascriptDialogOpening";

    /// <summary>The parameters of <see cref="JavascriptDialogOpening"/>.</summary>
    public sealed record JavascriptDialogOpeningEvent(string? Type, string? Message = null, string? DefaultPrompt = null, string? Url = null, string? FrameId = null) : IDevToolsEvent;

    /// <summary>Event: a JavaScript dialog was closed.</summary>
    public const string JavascriptDialogClosed = "Page.javascriptDialogClosed";

    /// <summary>The parameters of <see cref="JavascriptDialogClosed"/>.</summary>
    public sealed record JavascriptDialogClosedEvent(string? FrameId = null) : IDevToolsEvent;

    /// <summary>Event: a download is about to begin (the page's own, older form).</summary>
    public const string DownloadWillBegin = "Page.downloadWillBegin";

    /// <summary>Event: a download made progress (the page's own, older form).</summary>
    public const string DownloadProgress = "Page.downloadProgress";

    /// <summary>Turns on the domain's events.</summary>
    public sealed record Enable() : DevToolsCommand("Page.enable");

    /// <summary>Turns the lifecycle events on or off.</summary>
    public sealed record SetLifecycleEventsEnabled(bool Enabled) : DevToolsCommand("Page.setLifecycleEventsEnabled");

    /// <summary>Adds a script run at the start of every document, in <paramref name="WorldName"/> or the page's own world.</summary>
    public sealed record AddScriptToEvaluateOnNewDocument(string Source, string? WorldName = null, bool? RunImmediately = null) : DevToolsCommand("Page.addScriptToEvaluateOnNewDocument");

    /// <summary>Removes a document script by the identifier it was added with.</summary>
    public sealed record RemoveScriptToEvaluateOnNewDocument(string Identifier) : DevToolsCommand("Page.removeScriptToEvaluateOnNewDocument");

    /// <summary>The method of <see cref="Navigate"/>, which failure lines name.</summary>
    public const string NavigateMethod = "Page.navigate";

    /// <summary>Loads <paramref name="Url"/> in the main frame.</summary>
    public sealed record Navigate(string Url) : DevToolsCommand(NavigateMethod);

    /// <summary>Starts the screencast; <paramref name="Quality"/> only for JPEG.</summary>
    public sealed record StartScreencast(string Format, int MaxWidth, int MaxHeight, int EveryNthFrame, int? Quality = null) : DevToolsCommand("Page.startScreencast");

    /// <summary>Stops the screencast.</summary>
    public sealed record StopScreencast() : DevToolsCommand("Page.stopScreencast");

    /// <summary>Acknowledges a screencast frame, so the next one comes.</summary>
    public sealed record ScreencastFrameAck(int SessionId) : DevToolsCommand("Page.screencastFrameAck");

    /// <summary>Answers the open JavaScript dialog.</summary>
    public sealed record HandleJavaScriptDialog(bool Accept, string? PromptText = null) : DevToolsCommand("Page.handleJavaScriptDialog");
}
