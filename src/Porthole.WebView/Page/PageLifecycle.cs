using System.Text.Json;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// Follows the main frame through its loads: a started load with its URL (not for one of an origin the page may
/// not go to, which is refused), a finished load with its status and final URL, the page's own script contexts
/// (its main frame's default worlds, with their origins) and a crash of its renderer. A context stays known for a
/// while after it is gone, so that what it sent just before a reload or navigation is still recognised as the
/// page's. Read and written on the DevTools reader thread only.
/// </summary>
internal sealed class PageLifecycle(IChromiumPageListener listener, PageOrigins origins)
{
    /// <summary>Start of the log line for a page whose renderer process died.</summary>
    internal const string CrashLabel = "Page crashed: ";

    /// <summary>How many of the main frame's contexts are remembered, the newest kept.</summary>
    internal const int RememberedContexts = 64;

    private readonly Dictionary<string, int> _statusByLoader = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _mainContexts = [];
    private readonly Queue<int> _contextOrder = new();
    private string? _mainFrameId;

    /// <summary>The address of the main document last loaded, or null before the first; kept across browsers.</summary>
    public string? LastLoadedUrl { get; private set; }

    /// <summary>The main frame's URL as last committed.</summary>
    public string MainUrl { get; private set; } = string.Empty;

    /// <summary>Starts following a newly attached page, whose main frame id is <paramref name="mainFrameId"/>.</summary>
    public void Attach(string mainFrameId)
    {
        _mainFrameId = mainFrameId;
        _statusByLoader.Clear();
        _mainContexts.Clear();
        _contextOrder.Clear();
    }

    /// <summary>
    /// Whether a script context is one of the page's own: a default world of the main frame showing an allowed
    /// origin. Reports from any other context, such as an embedded frame or a document the page got to some other
    /// way, are not trusted.
    /// </summary>
    public bool IsTrusted(int contextId) => _mainContexts.TryGetValue(contextId, out var origin) && origins.Allows(origin);

    /// <summary>Handles one page event; false when it is not a lifecycle event.</summary>
    public bool Handle(IDevToolsEvent? data)
    {
        switch (data)
        {
            case RuntimeDomain.ExecutionContextCreatedEvent created:
                OnContextCreated(created.Context);
                return true;
            case RuntimeDomain.ExecutionContextDestroyedEvent or RuntimeDomain.ExecutionContextsClearedEvent:
                // Kept: what a context sent just before it went may still be on its way.
                return true;
            case InspectorDomain.TargetCrashedEvent:
                listener.OnPageLog(LogLevel.Error, CrashLabel + "the renderer process stopped while showing " + PageConsole.PageText(MainUrl, PageConsole.PageUrlLength));
                return true;
            case NetworkDomain.RequestWillBeSentEvent request when IsMainDocument(request.Type, request.FrameId) && request.RequestId == request.LoaderId:
                var url = request.Request.Url ?? string.Empty;
                if (WebViewUrl.Origin(url) is null || origins.Allows(url))
                {
                    listener.OnPageStarted(url);
                }

                return true;
            case NetworkDomain.ResponseReceivedEvent response when IsMainDocument(response.Type, response.FrameId):
                _statusByLoader[response.LoaderId] = response.Response.Status;
                return true;
            case PageDomain.FrameNavigatedEvent { Frame: { ParentId: null } frame }:
                MainUrl = frame.Url ?? string.Empty;
                return true;
            case PageDomain.LifecycleEventEvent lifecycle when lifecycle.Name == "load" && lifecycle.FrameId == _mainFrameId:
                if (_statusByLoader.Remove(lifecycle.LoaderId, out var status)
                    && !MainUrl.StartsWith("chrome-error:", StringComparison.Ordinal))
                {
                    LastLoadedUrl = MainUrl;
                    listener.OnPageFinished(status, MainUrl);
                }

                return true;
            default:
                return false;
        }
    }

    private void OnContextCreated(RuntimeDomain.ExecutionContextDescription context)
    {
        var id = context.Id;
        var main = context.AuxData is { IsDefault: true, FrameId: { } contextFrame } && contextFrame == _mainFrameId;
        if (!main)
        {
            // A renderer of its own numbers its contexts anew: an id once the main frame's may now be another's.
            _mainContexts.Remove(id);
            return;
        }

        _mainContexts[id] = context.Origin ?? string.Empty;
        _contextOrder.Enqueue(id);
        while (_mainContexts.Count > RememberedContexts && _contextOrder.TryDequeue(out var oldest))
        {
            // An id that came back since it was queued is kept; it is queued again, later.
            if (!_contextOrder.Contains(oldest))
            {
                _mainContexts.Remove(oldest);
            }
        }
    }

    private bool IsMainDocument(string? type, string? frameId) => type == "Document" && frameId is not null && frameId == _mainFrameId;
}
