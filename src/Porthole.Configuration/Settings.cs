using System.Globalization;
using System.Text.Json;

namespace Porthole.Configuration;

/// <summary>
/// The build configuration as flat keys ("Section.Key", case-insensitive). Values come from the settings
/// file, then environment variables named <c>PORTHOLE_Section__Key</c>, then <c>--set Section.Key=value</c>
/// arguments, each later source overriding the earlier ones; a key found nowhere takes the caller's default.
/// </summary>
public sealed class Settings
{
    /// <summary>Prefix of environment variables that override settings.</summary>
    public const string EnvironmentPrefix = "PORTHOLE_";

    private readonly Dictionary<string, (string Value, string Source)> _values = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>All keys that have a value.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Loads <paramref name="filePath"/> (a missing file means defaults), then the environment overrides, then
    /// the command-line overrides. A malformed file is an error naming the file and the line.
    /// </summary>
    public static Settings Load(string? filePath, IReadOnlyDictionary<string, string>? environment, IReadOnlyList<string>? args)
    {
        var settings = new Settings();
        if (filePath is not null && File.Exists(filePath))
        {
            settings.AddJson(File.ReadAllText(filePath), Path.GetFileName(filePath));
        }

        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && name.Length > EnvironmentPrefix.Length)
                {
                    settings.Set(name[EnvironmentPrefix.Length..].Replace("__", ".", StringComparison.Ordinal), value, $"environment variable {name}");
                }
            }
        }

        if (args is not null)
        {
            for (var i = 0; i < args.Count; i++)
            {
                if (args[i] != "--set")
                {
                    continue;
                }

                var pair = i + 1 < args.Count ? args[i + 1] : string.Empty;
                var eq = pair.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0)
                {
                    throw new SettingsException($"--set needs Section.Key=value, got '{pair}'.");
                }

                settings.Set(pair[..eq], pair[(eq + 1)..], "command line");
                i++;
            }
        }

        return settings;
    }

    /// <summary>The process environment as a dictionary, for <see cref="Load"/>.</summary>
    public static IReadOnlyDictionary<string, string> ProcessEnvironment()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            if (entry.Key is string key && entry.Value is string value)
            {
                result[key] = value;
            }
        }

        return result;
    }

    /// <summary>Adds the values of a JSON settings document; objects nest into dotted keys.</summary>
    public void AddJson(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            throw new SettingsException($"{sourceName}, line {line}: the settings file is not valid JSON ({FirstSentence(ex.Message)}).", ex);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"{sourceName}, line 1: the settings file must hold one JSON object.");
            }

            Flatten(document.RootElement, prefix: string.Empty, sourceName);
        }
    }

    /// <summary>Sets one value.</summary>
    public void Set(string key, string value, string source = "code")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        _values[key] = (value ?? string.Empty, source);
    }

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) ? v.Value : defaultValue;

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue) =>
        Get(key, defaultValue, static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture), "a whole number");

    /// <summary>The number under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public double GetDouble(string key, double defaultValue) =>
        Get(key, defaultValue, static s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture), "a number");

    /// <summary>The flag under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string key, bool defaultValue) =>
        Get(key, defaultValue, static s => bool.Parse(s), "true or false");

    /// <summary>The list under <paramref name="key"/> (a JSON array, or comma-separated text), or <paramref name="defaultValue"/>.</summary>
    public IReadOnlyList<string> GetStringList(string key, IReadOnlyList<string> defaultValue)
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        var text = v.Value.Trim();
        if (text.StartsWith('['))
        {
            try
            {
                return JsonSerializer.Deserialize<string[]>(text) ?? [];
            }
            catch (JsonException ex)
            {
                throw new SettingsException($"Setting {key} (from {v.Source}) must be a list of texts: {FirstSentence(ex.Message)}", ex);
            }
        }

        return text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    private T Get<T>(string key, T defaultValue, Func<string, T> parse, string expected)
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        try
        {
            return parse(v.Value);
        }
        catch (FormatException ex)
        {
            throw new SettingsException($"Setting {key} (from {v.Source}) must be {expected}, got '{v.Value}'.", ex);
        }
        catch (OverflowException ex)
        {
            throw new SettingsException($"Setting {key} (from {v.Source}) is out of range: '{v.Value}'.", ex);
        }
    }

    private void Flatten(JsonElement element, string prefix, string source)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = prefix.Length == 0 ? property.Name : $"{prefix}.{property.Name}";
            var value = property.Value;
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(value, key, source);
                    break;
                case JsonValueKind.String:
                    Set(key, value.GetString() ?? string.Empty, source);
                    break;
                case JsonValueKind.Null:
                    _values.Remove(key);
                    break;
                default:
                    Set(key, value.GetRawText(), source);
                    break;
            }
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
