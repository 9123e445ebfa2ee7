namespace Porthole.WebView.DevTools;

/// <summary>The typed parameters of one DevTools event, decoded once by the client before any handler sees them.</summary>
internal interface IDevToolsEvent;
