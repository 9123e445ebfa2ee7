using System.Text.Json;
using Porthole.Engine;

namespace Porthole.WebView;

/// <summary>
/// Follows the main frame through its loads: a started load with its URL, a finished load with its status and
/// final URL, the page's own script contexts (its main frame's default worlds) and a crash of its renderer.
/// Read and written on the DevTools reader thread only.
/// </summary>
internal sealed class PageLifecycle(IChromiumPageListener listener)
{
    /// <summary>Start of the log line for a page whose renderer process died.</summary>
    internal const string CrashLabel = "Page crashed: ";

    private readonly Dictionary<string, int> _statusByLoader = new(StringComparer.Ordinal);
    private readonly HashSet<int> _mainContexts = [];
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
    }

    /// <summary>
    /// Whether a script context is one of the page's own. Reports from any other context, such as an embedded
    /// third-party frame, are not trusted.
    /// </summary>
    public bool IsMainContext(int contextId) => _mainContexts.Contains(contextId);

    /// <summary>Handles one page event; false when it is not a lifecycle event.</summary>
    public bool Handle(string method, JsonElement p)
    {
        switch (method)
        {
            case "Runtime.executionContextCreated":
                var context = p.GetProperty("context");
                if (context.TryGetProperty("auxData", out var aux)
                    && aux.TryGetProperty("frameId", out var contextFrame) && contextFrame.GetString() == _mainFrameId
                    && aux.TryGetProperty("isDefault", out var isDefault) && isDefault.GetBoolean())
                {
                    _mainContexts.Add(context.GetProperty("id").GetInt32());
                }

                return true;
            case "Runtime.executionContextDestroyed":
                _mainContexts.Remove(p.GetProperty("executionContextId").GetInt32());
                return true;
            case "Runtime.executionContextsCleared":
                _mainContexts.Clear();
                return true;
            case "Inspector.targetCrashed":
                listener.OnPageLog(LogLevel.Error, CrashLabel + "the renderer process stopped while showing " + PageConsole.PageText(MainUrl, PageConsole.PageUrlLength));
                return true;
            case "Network.requestWillBeSent" when IsMainDocument(p) && p.GetProperty("requestId").GetString() == p.GetProperty("loaderId").GetString():
                listener.OnPageStarted(p.GetProperty("request").GetProperty("url").GetString() ?? string.Empty);
                return true;
            case "Network.responseReceived" when IsMainDocument(p):
                _statusByLoader[p.GetProperty("loaderId").GetString() ?? string.Empty] = p.GetProperty("response").GetProperty("status").GetInt32();
                return true;
            case "Page.frameNavigated" when !p.GetProperty("frame").TryGetProperty("parentId", out _):
                MainUrl = p.GetProperty("frame").GetProperty("url").GetString() ?? string.Empty;
                return true;
            case "Page.lifecycleEvent" when p.GetProperty("name").GetString() == "load" && p.GetProperty("frameId").GetString() == _mainFrameId:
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

    private bool IsMainDocument(JsonElement p) =>
        p.TryGetProperty("type", out var type) && type.GetString() == "Document"
        && p.TryGetProperty("frameId", out var frame) && frame.GetString() == _mainFrameId;
}
