using System.Text.Json;

namespace Porthole.WebView.DevTools;

/// <summary>One event from the browser: its method, the session it came from (null for the browser) and its parameters, valid during the handler's call only.</summary>
internal readonly record struct DevToolsEvent(string Method, string? SessionId, JsonElement Params);
