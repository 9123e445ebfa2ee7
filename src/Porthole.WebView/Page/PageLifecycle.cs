using System.Text.Json;
using Porthole.Engine;
using Porthole.Logging;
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
    public bool Handle(string method, JsonElement p)
    {
        switch (method)
        {
            case RuntimeDomain.ExecutionContextCreated:
                OnContextCreated(p.GetProperty("context"));
                return true;
            case RuntimeDomain.ExecutionContextDestroyed or RuntimeDomain.ExecutionContextsCleared:
                // Kept: what a context sent just before it went may still be on its way.
                return true;
            case InspectorDomain.TargetCrashed:
                listener.OnPageLog(LogLevel.Error, CrashLabel + "the renderer process stopped while showing " + PageConsole.PageText(MainUrl, PageConsole.PageUrlLength));
                return true;
            case NetworkDomain.RequestWillBeSent when IsMainDocument(p) && p.GetProperty("requestId").GetString() == p.GetProperty("loaderId").GetString():
                var url = p.GetProperty("request").GetProperty("url").GetString() ?? string.Empty;
                if (WebViewUrl.Origin(url) is null || origins.Allows(url))
                {
                    listener.OnPageStarted(url);
                }

                return true;
            case NetworkDomain.ResponseReceived when IsMainDocument(p):
                _statusByLoader[p.GetProperty("loaderId").GetString() ?? string.Empty] = p.GetProperty("response").GetProperty("status").GetInt32();
                return true;
            case PageDomain.FrameNavigated when !p.GetProperty("frame").TryGetProperty("parentId", out _):
                MainUrl = p.GetProperty("frame").GetProperty("url").GetString() ?? string.Empty;
                return true;
            case PageDomain.LifecycleEvent when p.GetProperty("name").GetString() == "load" && p.GetProperty("frameId").GetString() == _mainFrameId:
                if (_statusByLoader.Remove(p.GetProperty("loaderId").GetString() ?? string.Empty, out var status)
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

    private void OnContextCreated(JsonElement context)
    {
        var id = context.GetProperty("id").GetInt32();
        var main = context.TryGetProperty("auxData", out var aux)
            && aux.TryGetProperty("frameId", out var contextFrame) && contextFrame.GetString() == _mainFrameId
            && aux.TryGetProperty("isDefault", out var isDefault) && isDefault.GetBoolean();
        if (!main)
        {
            // A renderer of its own numbers its contexts anew: an id once the main frame's may now be another's.
            _mainContexts.Remove(id);
            return;
        }

        _mainContexts[id] = (context.TryGetProperty("origin", out var origin) ? origin.GetString() : null) ?? string.Empty;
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

    private bool IsMainDocument(JsonElement p) =>
        p.TryGetProperty("type", out var type) && type.GetString() == "Document"
        && p.TryGetProperty("frameId", out var frame) && frame.GetString() == _mainFrameId;
}
