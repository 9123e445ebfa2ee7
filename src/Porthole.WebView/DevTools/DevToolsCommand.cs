using System.Text.Json.Serialization;

namespace Porthole.WebView.DevTools;

/// <summary>The base of the command records in <c>Protocol/</c>: the method name given once, beside the record's parameters.</summary>
/// <param name="Method">The protocol's name for the command.</param>
internal abstract record DevToolsCommand([property: JsonIgnore] string Method) : IDevToolsCommand;
