using System.Text.Json;

namespace Porthole.WebView.DevTools;

/// <summary>
/// One event from the browser: its method, the session it came from (null for the browser), its raw parameters
/// (valid during the handler's call only), and, for the events this code reads, its typed parameters or why they
/// could not be read.
/// </summary>
/// <param name="Method">The event's method, such as <c>Page.frameNavigated</c>.</param>
/// <param name="SessionId">The session the event came from, or null for the browser's own.</param>
/// <param name="Params">The raw parameters, valid during the handler's call only.</param>
/// <param name="Data">The typed parameters of an event this code reads, or null.</param>
/// <param name="Fault">Why the parameters of an event this code reads could not be read, or null.</param>
internal readonly record struct DevToolsEvent(string Method, string? SessionId, JsonElement Params, IDevToolsEvent? Data = null, string? Fault = null);
