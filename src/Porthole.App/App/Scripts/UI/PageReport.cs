using System.Globalization;
using System.Text.Json;

namespace App;

/// <summary>Reads a page report: one JSON object whose values are read as their text.</summary>
public static class PageReport
{
    /// <summary>
    /// Parses <paramref name="json"/> into a map from key to text. Strings give their value, numbers and
    /// booleans their JSON text (<c>12</c> and <c>"12"</c> both give "12"); a nested object or array, a null,
    /// or anything but one object is a <see cref="FormatException"/> that says what was wrong.
    /// </summary>
    public static Dictionary<string, string> Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new FormatException(ex.Message, ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"A report is a JSON object, not {Describe(root.ValueKind)}.");
            }

            var report = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                report[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Number => property.Value.GetRawText(),
                    JsonValueKind.True => bool.TrueString.ToLowerInvariant(),
                    JsonValueKind.False => bool.FalseString.ToLowerInvariant(),
                    var kind => throw new FormatException(string.Format(
                        CultureInfo.InvariantCulture, "The report's '{0}' holds {1}, not a text, number or boolean.", property.Name, Describe(kind))),
                };
            }

            return report;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "a boolean",
    };
}
