using System.Text.Json;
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

    /// <summary>Writes the parameters of <paramref name="command"/> (its properties) as one JSON object.</summary>
    public static void WriteParameters(Utf8JsonWriter writer, IDevToolsCommand command) =>
        JsonSerializer.Serialize(writer, command, command.GetType(), _options);
}
