using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Porthole.WebView.DevTools;

/// <summary>How a command record becomes the parameters of its message.</summary>
internal static class DevToolsProtocol
{
    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The parameters of <paramref name="command"/>: its properties (a method name marked as not part of them), or null when it has none.</summary>
    public static JsonObject? Parameters(IDevToolsCommand command)
    {
        var node = JsonSerializer.SerializeToNode(command, command.GetType(), _options) as JsonObject;
        return node is { Count: > 0 } ? node : null;
    }
}
