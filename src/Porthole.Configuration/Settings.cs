using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Porthole.Configuration;

/// <summary>
/// The build configuration as flat keys ("Section.Key", case-insensitive). Values come from the settings
/// file, then the per-user settings file, then environment variables named <c>PORTHOLE_Section__Key</c>, then
/// <c>--set Section.Key=value</c> arguments, each later source overriding the earlier ones; a key found
/// nowhere takes the caller's default. Every key read is remembered with its value and source, so the keys a
/// source gives that nothing reads can be refused as unknown, and the whole configuration can be printed.
/// </summary>
public sealed class Settings
{
    /// <summary>Prefix of environment variables that override settings.</summary>
    public const string EnvironmentPrefix = "PORTHOLE_";

    /// <summary>The largest settings file read, in bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // What the printout shows in place of a secret's value.
    private const string SecretSet = "(set)";

    private const string SecretDefault = "(default)";

    private readonly Dictionary<string, Given> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Given> _given = [];
    private readonly Dictionary<string, int> _knownIndex = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Known> _known = [];

    /// <summary>All keys that have a value.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Every key read so far, as the reader spells it, in the order first read.</summary>
    public IReadOnlyList<string> KnownKeys => [.. _known.Select(k => k.Key)];

    /// <summary>The settings file that was looked for, if any.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The per-user settings file that was looked for, if any.</summary>
    public string? UserFilePath { get; private set; }

    /// <summary>
    /// Loads <paramref name="filePath"/> (a missing file means defaults), then the environment overrides, then
    /// the <c>--set</c> pairs among <paramref name="args"/>. A malformed file is an error naming the file and the line.
    /// </summary>
    public static Settings Load(string? filePath, IReadOnlyDictionary<string, string>? environment, IReadOnlyList<string>? args)
    {
        var overrides = new List<string>();
        for (var i = 0; args is not null && i < args.Count; i++)
        {
            if (args[i] == "--set")
            {
                overrides.Add(i + 1 < args.Count ? args[++i] : string.Empty);
            }
        }

        return Load(new SettingsSources { File = filePath, Environment = environment, Overrides = overrides });
    }

    /// <summary>
    /// Loads every source of <paramref name="sources"/> in order. A file that is malformed, unreadable, larger than
    /// <see cref="MaxFileBytes"/>, a folder or no regular file (a FIFO, a device) is an error naming it (and the line,
    /// for malformed JSON).
    /// </summary>
    public static Settings Load(SettingsSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var settings = new Settings { FilePath = sources.File, UserFilePath = sources.UserFile };
        if (sources.File is not null)
        {
            settings.AddFile(sources.File, SettingSource.File, sources.FileRequired);
        }

        if (sources.UserFile is not null)
        {
            settings.AddFile(sources.UserFile, SettingSource.UserFile, required: false);
        }

        if (sources.Environment is not null)
        {
            // Only PORTHOLE_Section__Key names a setting; other PORTHOLE_ variables belong to other tools.
            foreach (var (name, value) in sources.Environment.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)
                    && name.Length > EnvironmentPrefix.Length
                    && name.Contains("__", StringComparison.Ordinal))
                {
                    var key = name[EnvironmentPrefix.Length..].Replace("__", ".", StringComparison.Ordinal);
                    settings.Add(new Given(key, value, SettingShape.Text, SettingSource.Environment, $"environment variable {name}"));
                }
            }
        }

        foreach (var pair in sources.Overrides)
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || pair[..eq].Trim().Length == 0)
            {
                throw new SettingsException($"--set needs Section.Key=value, got '{pair}'.");
            }

            settings.Add(new Given(pair[..eq].Trim(), pair[(eq + 1)..], SettingShape.Text, SettingSource.CommandLine, "--set"));
        }

        return settings;
    }

    /// <summary>
    /// The per-user settings file: <c>$XDG_CONFIG_HOME/porthole/settings.json</c>, else
    /// <c>~/.config/porthole/settings.json</c>; null when neither folder is known.
    /// </summary>
    public static string? UserFileIn(IReadOnlyDictionary<string, string> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        // As the XDG base directory rules say, a relative XDG_CONFIG_HOME is ignored.
        if (environment.TryGetValue("XDG_CONFIG_HOME", out var config) && Path.IsPathRooted(config))
        {
            return Path.Combine(config, "porthole", "settings.json");
        }

        return environment.TryGetValue("HOME", out var home) && Path.IsPathRooted(home)
            ? Path.Combine(home, ".config", "porthole", "settings.json")
            : null;
    }

    /// <summary>The process environment as a dictionary, for <see cref="Load(SettingsSources)"/>.</summary>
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
        ArgumentNullException.ThrowIfNull(sourceName);
        AddEntries(SettingsFileReader.Parse(System.Text.Encoding.UTF8.GetBytes(json), sourceName), SettingSource.File, sourceName);
    }

    /// <summary>Sets one value.</summary>
    public void Set(string key, string value, string source = "code")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        Add(new Given(key, value ?? string.Empty, SettingShape.Text, SettingSource.Code, source));
    }

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>Where the value of <paramref name="key"/> came from, as an error names it ("--set", a file and line, ...).</summary>
    public string SourceOf(string key) => _values.TryGetValue(key, out var given) ? given.Origin : "default";

    /// <summary>An error about <paramref name="key"/>: the key, where its value came from, and <paramref name="problem"/>.</summary>
    public SettingsException Invalid(string key, string problem) => new($"{key} ({SourceOf(key)}): {problem}.");

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue) => GetString(key, defaultValue, check: null);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>, refused when <paramref name="check"/> finds fault.</summary>
    public string GetString(string key, string defaultValue, Func<string, string?>? check) =>
        Read(key, defaultValue, secret: false, g => AsText(g, secret: false), check);

    /// <summary>A secret text (a password): read like <see cref="GetString(string, string, Func{string, string?})"/>, never printed.</summary>
    public string GetSecret(string key, string defaultValue, Func<string, string?>? check = null) =>
        Read(key, defaultValue, secret: true, g => AsText(g, secret: true), check);

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue) =>
        Read(key, defaultValue, secret: false, g => Parse(g, static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture), "a whole number"), check: null);

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/>; it must lie in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        var expected = string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");
        return Read(
            key,
            defaultValue,
            secret: false,
            g => Parse(g, static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture), expected),
            n => n < min || n > max ? string.Create(CultureInfo.InvariantCulture, $"must be {expected}, got {n}") : null);
    }

    /// <summary>The number under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public double GetDouble(string key, double defaultValue) =>
        Read(key, defaultValue, secret: false, g => Parse(g, static s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture), "a number"), check: null);

    /// <summary>The flag under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string key, bool defaultValue) =>
        Read(key, defaultValue, secret: false, g => Parse(g, static s => bool.Parse(s), "true or false"), check: null);

    /// <summary>
    /// The list under <paramref name="key"/>, or <paramref name="defaultValue"/>. A settings file gives a list as a
    /// JSON array of texts; the environment and the command line as such an array or as comma-separated text.
    /// </summary>
    public IReadOnlyList<string> GetStringList(string key, IReadOnlyList<string> defaultValue) =>
        Read(key, defaultValue, secret: false, AsList, check: null);

    /// <summary>
    /// A settings record of <paramref name="section"/>: each public settable property of <typeparamref name="T"/>
    /// is read as the key "Section.Property" (or the key its <see cref="Binding.SettingKeyAttribute"/> names) and
    /// checked with its attributes; a key found nowhere keeps the record's own default.
    /// </summary>
    public T Bind<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicProperties)] T>(string section)
        where T : class, new() =>
        Binding.SettingsBinder.Bind<T>(this, section);

    /// <summary>
    /// Refuses every key a source gave that nothing has read: each is named with its source and, when one is
    /// close, the known key it was probably meant to be. Call it once every part has read its settings.
    /// </summary>
    public void RejectUnknownKeys()
    {
        var unknown = _given
            .Where(g => !_knownIndex.ContainsKey(g.Key))
            .Select(g => $"{g.Key} ({g.Origin}): unknown setting{Hint(g.Key)}")
            .Distinct(StringComparer.Ordinal)
            .ToList();
        if (unknown.Count > 0)
        {
            throw new SettingsException(string.Join('\n', unknown));
        }
    }

    /// <summary>
    /// The settings read so far as indented JSON: the files looked for, and every known key with its value and
    /// its source (default, file, user file, environment, command line). A secret shows only whether it is set.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("file", FilePath);
            writer.WriteString("userFile", UserFilePath);
            writer.WriteStartObject("settings");
            foreach (var known in _known)
            {
                writer.WriteStartObject(known.Key);
                writer.WritePropertyName("value");
                switch (known.Value)
                {
                    case string text:
                        writer.WriteStringValue(known.Secret ? (known.Source == SettingSource.Default ? SecretDefault : SecretSet) : text);
                        break;
                    case int number:
                        writer.WriteNumberValue(number);
                        break;
                    case double number:
                        writer.WriteNumberValue(number);
                        break;
                    case bool flag:
                        writer.WriteBooleanValue(flag);
                        break;
                    case IReadOnlyList<string> list:
                        writer.WriteStartArray();
                        foreach (var item in list)
                        {
                            writer.WriteStringValue(item);
                        }

                        writer.WriteEndArray();
                        break;
                    default:
                        writer.WriteNullValue();
                        break;
                }

                writer.WriteString("source", SourceName(known.Source));
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>How <see cref="ToJson"/> names a source.</summary>
    public static string SourceName(SettingSource source) => source switch
    {
        SettingSource.Default => "default",
        SettingSource.File => "file",
        SettingSource.UserFile => "user file",
        SettingSource.Environment => "environment",
        SettingSource.CommandLine => "command line",
        _ => "code",
    };

    private void AddFile(string path, SettingSource source, bool required)
    {
        var name = source == SettingSource.UserFile ? $"user file {path}" : path;
        if (Directory.Exists(path))
        {
            throw new SettingsException($"{name}: a folder, not a settings file.");
        }

        if (!File.Exists(path))
        {
            if (required)
            {
                throw new SettingsException($"{path}: no such settings file.");
            }

            return;
        }

        AddEntries(SettingsFileReader.Parse(SettingsFileReader.ReadBytes(path, name), name), source, name);
    }

    private void AddEntries(List<SettingsFileReader.Entry> entries, SettingSource source, string sourceName)
    {
        foreach (var entry in entries)
        {
            Add(new Given(entry.Key, entry.Value, entry.Shape, source, string.Create(CultureInfo.InvariantCulture, $"{sourceName}, line {entry.Line}")));
        }
    }

    private void Add(Given given)
    {
        _given.Add(given);

        // A null in a file stands for "no value here": the key keeps what an earlier source gave, or its default.
        if (given.Shape != SettingShape.JsonNull)
        {
            _values[given.Key] = given;
        }
    }

    private T Read<T>(string key, T defaultValue, bool secret, Func<Given, T> convert, Func<T, string?>? check)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        var found = _values.TryGetValue(key, out var given);
        var value = found ? convert(given!) : defaultValue;
        var entry = new Known(key, value, found ? given!.Source : SettingSource.Default, secret);
        if (_knownIndex.TryGetValue(key, out var index))
        {
            _known[index] = entry;
        }
        else
        {
            _knownIndex[key] = _known.Count;
            _known.Add(entry);
        }

        return check?.Invoke(value) is { } problem ? throw Invalid(key, problem) : value;
    }

    // A secret's value is never repeated, not even in the error that refuses it.
    private string AsText(Given given, bool secret) =>
        given.Shape == SettingShape.JsonList
            ? throw Invalid(given.Key, secret ? "must be a text, not a list" : $"must be a text, not a list, got {given.Value}")
            : given.Value;

    private IReadOnlyList<string> AsList(Given given)
    {
        const string Expected = "must be a list of texts, such as [\"a\", \"b\"]";
        var text = given.Value.Trim();
        if (given.Shape is SettingShape.JsonString or SettingShape.JsonScalar)
        {
            throw Invalid(given.Key, $"{Expected}, got {(given.Shape == SettingShape.JsonString ? JsonSerializer.Serialize(given.Value) : given.Value)}");
        }

        if (given.Shape == SettingShape.Text && !text.StartsWith('['))
        {
            return text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw Invalid(given.Key, $"{Expected}, got {text}");
            }

            var items = new List<string>();
            foreach (var item in document.RootElement.EnumerateArray())
            {
                items.Add(item.ValueKind == JsonValueKind.String
                    ? item.GetString()!
                    : throw Invalid(given.Key, $"{Expected}; item {items.Count + 1} is {item.GetRawText()}"));
            }

            return items;
        }
        catch (JsonException ex)
        {
            throw new SettingsException($"{given.Key} ({given.Origin}): {Expected}, got {text}.", ex);
        }
    }

    private static T Parse<T>(Given given, Func<string, T> parse, string expected)
    {
        try
        {
            return parse(given.Value.Trim());
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new SettingsException($"{given.Key} ({given.Origin}): must be {expected}, got '{given.Value}'.", ex);
        }
    }

    private string Hint(string key) =>
        NearestName.Find(key, _known.Select(k => k.Key)) is { } near
            ? $"; did you mean {near}?"
            : " (--print-settings lists every setting)";

    /// <summary>One value as a source gave it: the key as spelled there, the text, and where it came from.</summary>
    private sealed record Given(string Key, string Value, SettingShape Shape, SettingSource Source, string Origin);

    /// <summary>One key as read: the reader's spelling, the value in use, its source, and whether it is secret.</summary>
    private sealed record Known(string Key, object? Value, SettingSource Source, bool Secret);
}
