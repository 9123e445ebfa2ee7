namespace Porthole.WebView.DevTools;

/// <summary>
/// One DevTools command: its method name, beside the parameters it is sent with (the record's own properties,
/// written in camel case, nulls left out). The commands are in <c>Protocol/</c>, one file per domain.
/// </summary>
internal interface IDevToolsCommand
{
    /// <summary>The protocol's name for the command, such as <c>Page.navigate</c>.</summary>
    string Method { get; }
}
