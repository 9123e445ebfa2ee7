using System.Globalization;
using System.Text.Json;

namespace App;

/// <summary>Reads a page report: one JSON object whose values are read as their text.</summary>
public static class PageReport
{
    /// <summary>
    /// Parses <paramref name="json"/> into a map from key to text. Strings give their value, numbers and
    /// booleans their JSON text (<c>12</c> and <c>"12"</c> both give "12"); a nested object or array, a null,
    /// anything but one object, or text with a lone surrogate (as a character or as a <c>\u</c> escape) is a
    /// <see cref="FormatException"/> that says what was wrong.
    /// </summary>
    public static Dictionary<string, string> Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);

        // The JSON reader refuses such text with an ArgumentException rather than a JsonException.
        if (LoneSurrogateAt(json) is var at and >= 0)
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture, "A report is Unicode text, but character {0} is half of a surrogate pair.", at));
        }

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
            try
            {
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
            }
            catch (InvalidOperationException ex)
            {
                // A key or a text whose \u escapes leave half of a surrogate pair cannot be read as a string.
                throw new FormatException(ex.Message, ex);
            }

            return report;
        }
    }

    /// <summary>
    /// The report inside <paramref name="value"/>, the text of the page's report argument, which the page may send
    /// bare, in double quotes (as a JSON string of the report's text), in brackets, or bracketed inside quotes:
    /// <list type="bullet">
    /// <item>A value that is one JSON string is decoded as such, so every escape in it (quotes and backslashes
    /// in the report's texts too) stands for what it stood for; then leading '[' and trailing ']' go.</item>
    /// <item>Otherwise leading and trailing '"' go, then leading '[' and trailing ']'. Only when quotes went, the
    /// report was quoted by hand, and every <paramref name="search"/> becomes <paramref name="replacement"/>
    /// (an escaped quote a quote); a bare or bracketed report keeps its own escapes, so its texts keep their
    /// quotes.</item>
    /// </list>
    /// What is left may still begin with a quote; such a report is no report.
    /// </summary>
    public static string Unwrap(string value, string search, string replacement)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(search);
        if (value.Length >= 2 && value[0] == '"' && TryDecodeString(value) is { } decoded)
        {
            return decoded.TrimStart('[').TrimEnd(']');
        }

        var unquoted = value.TrimStart('"').TrimEnd('"');
        var inner = unquoted.TrimStart('[').TrimEnd(']');
        return unquoted.Length != value.Length && search.Length > 0
            ? inner.Replace(search, replacement, StringComparison.Ordinal)
            : inner;
    }

    /// <summary>
    /// Reads a report's integer value: decimal digits with an optional sign and optional white space around them,
    /// within the range of a 32-bit integer. Unlike <see cref="int.TryParse(string, NumberStyles, IFormatProvider, out int)"/>
    /// alone, trailing NUL characters are refused too.
    /// </summary>
    public static bool TryReadInteger(string text, out int value)
    {
        ArgumentNullException.ThrowIfNull(text);
        value = 0;
        return !text.Contains('\0', StringComparison.Ordinal)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The index of the first surrogate in <paramref name="text"/> that is not half of a pair, or -1.</summary>
    private static int LoneSurrogateAt(string text)
    {
        for (var i = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF'); i >= 0 && i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary><paramref name="json"/> decoded when it is exactly one JSON string of Unicode text; else null.</summary>
    private static string? TryDecodeString(string json)
    {
        if (LoneSurrogateAt(json) >= 0)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<string>(json);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not one JSON string, or one whose escapes leave half of a surrogate pair.
            return null;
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
