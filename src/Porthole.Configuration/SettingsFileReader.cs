using System.Text;
using System.Text.Json;
using Porthole.Files;

namespace Porthole.Configuration;

/// <summary>
/// Reads a settings file: at most <see cref="Settings.MaxFileBytes"/> of UTF-8 JSON (comments and trailing commas
/// allowed) holding one object whose objects nest into dotted keys, each value with the line it is on.
/// </summary>
internal static class SettingsFileReader
{
    public readonly record struct Entry(string Key, string Value, SettingShape Shape, int Line);

    /// <summary>
    /// The file's bytes; an unreadable or oversized file, or one that is no regular file (a FIFO would hold the start
    /// up until something writes to it), is an error naming it as <paramref name="sourceName"/>.
    /// </summary>
    public static byte[] ReadBytes(string path, string sourceName)
    {
        try
        {
            if (OwnFile.Target(path) is { Kind: not (PathKind.RegularFile or PathKind.Missing) } status)
            {
                throw new SettingsException($"{sourceName}: the settings file is {status.KindText}, not a regular file.");
            }

            using var stream = OwnFile.OpenRead(path, followLink: true);
            // Devices and pipes report no length, so the cap is kept by reading, never by trusting the size.
            var buffer = new byte[Settings.MaxFileBytes + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }

            return total > Settings.MaxFileBytes
                ? throw new SettingsException($"{sourceName}: the settings file is larger than {Settings.MaxFileBytes / (1024 * 1024)} MB.")
                : buffer[..total];
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new SettingsException($"{sourceName}: the settings file cannot be read (permission denied).", ex);
        }
        catch (IOException ex)
        {
            throw new SettingsException($"{sourceName}: the settings file cannot be read ({ex.Message.Replace($" : '{path}'", string.Empty, StringComparison.Ordinal)}).", ex);
        }
    }

    /// <summary>The values of <paramref name="utf8"/>; malformed JSON is an error naming <paramref name="sourceName"/> and the line.</summary>
    public static List<Entry> Parse(ReadOnlySpan<byte> utf8, string sourceName)
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw new SettingsException($"{sourceName}: the settings file is not UTF-8 text.");
        }

        var lines = new LineIndex(utf8);
        var entries = new List<Entry>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new SettingsException($"{sourceName}, line {lines.LineOf(reader.TokenStartIndex)}: the settings file must hold one JSON object.");
            }

            ReadObject(ref reader, prefix: string.Empty, lines, entries);
            if (reader.Read())
            {
                throw new SettingsException($"{sourceName}, line {lines.LineOf(reader.TokenStartIndex)}: the settings file must hold one JSON object, and nothing after it.");
            }
        }
        catch (JsonException ex)
        {
            throw new SettingsException($"{sourceName}, line {(ex.LineNumber ?? 0) + 1}: the settings file is not valid JSON ({Reason(ex.Message)}).", ex);
        }

        return entries;
    }

    private static void ReadObject(ref Utf8JsonReader reader, string prefix, LineIndex lines, List<Entry> entries)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            var key = prefix.Length == 0 ? name : $"{prefix}.{name}";
            var line = lines.LineOf(reader.TokenStartIndex);
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    ReadObject(ref reader, key, lines, entries);
                    break;
                case JsonTokenType.StartArray:
                    using (var list = JsonDocument.ParseValue(ref reader))
                    {
                        entries.Add(new Entry(key, list.RootElement.GetRawText(), SettingShape.JsonList, line));
                    }

                    break;
                case JsonTokenType.String:
                    entries.Add(new Entry(key, reader.GetString()!, SettingShape.JsonString, line));
                    break;
                case JsonTokenType.Null:
                    entries.Add(new Entry(key, string.Empty, SettingShape.JsonNull, line));
                    break;
                default:
                    entries.Add(new Entry(key, Encoding.UTF8.GetString(reader.ValueSpan), SettingShape.JsonScalar, line));
                    break;
            }
        }
    }

    private static string Reason(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    /// <summary>Turns byte offsets into 1-based line numbers.</summary>
    private sealed class LineIndex
    {
        private readonly List<long> _lineStarts = [0];

        public LineIndex(ReadOnlySpan<byte> utf8)
        {
            for (var i = 0; i < utf8.Length; i++)
            {
                if (utf8[i] == (byte)'\n')
                {
                    _lineStarts.Add(i + 1);
                }
            }
        }

        public int LineOf(long offset)
        {
            var index = _lineStarts.BinarySearch(offset);
            return (index >= 0 ? index : ~index - 1) + 1;
        }
    }
}
