using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Porthole.Files;
using Porthole.Logging;

namespace Porthole.SaveFile;

/// <summary>
/// The contents of one save file held in memory, with the file's salt and derived key. The file is read on
/// first use; every change writes the whole file to a temporary file in the same folder, flushes it to disk
/// and renames it over the old one, so the file on disk is always either the old or the new version.
/// Temporary files are named <c>&lt;file&gt;.&lt;pid&gt;.&lt;random&gt;.tmp</c>, so writers in other processes (or other
/// settings objects over the same file) never write into each other's; the first read of a run removes the
/// ones left by processes that have ended.
/// Only a save file is ever replaced, moved aside or removed (see <see cref="SaveFilePlace"/>). A file with the
/// format's header that does not decode is damaged: it is moved aside and the next save starts a new one. Anything
/// else, or a file that cannot be read at all (permissions, a disk error), is left as it is, and nothing is
/// written over it for the rest of the run.
/// </summary>
internal sealed class SaveFileState
{
    private const string TypeProperty = "t";
    private const string ValueProperty = "v";
    private const string TemporarySuffix = ".tmp";
    private const int TemporaryTagLength = 8;
    private const string AsideInfix = ".unreadable-";

    // A write holds its temporary file for milliseconds; one this old was left by a process that has ended.
    private static readonly TimeSpan _leftoverAge = TimeSpan.FromHours(1);

    private static readonly JsonSerializerOptions _jsonOptions = new(JsonSerializerDefaults.General);

    private readonly SaveFileSettings _settings;
    private readonly string _path;
    private readonly Lock _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Dictionary<string, StoredValue>? _values;
    private SaveFileHeader? _header;
    private byte[]? _key;
    private bool _blocked;
    private bool _sweptLeftovers;
    private InstallKeys? _installKeys;

    public SaveFileState(SaveFileSettings settings)
    {
        if (settings.Encryption == SaveFileEncryption.Aes && string.IsNullOrEmpty(settings.Password) && settings.KeySource is null)
        {
            throw new ArgumentException("The save-file password must not be empty when the file is encrypted.", nameof(settings));
        }

        if (settings.Encryption is not (SaveFileEncryption.Aes or SaveFileEncryption.None))
        {
            throw new ArgumentException($"Unknown save-file encryption {settings.Encryption}.", nameof(settings));
        }

        if (settings.Iterations is < 1 or > SaveFileSettings.MaxIterations)
        {
            throw new ArgumentException($"The PBKDF2 iteration count must be between 1 and {SaveFileSettings.MaxIterations}.", nameof(settings));
        }

        ArgumentException.ThrowIfNullOrWhiteSpace(settings.FilePath);
        _settings = settings;
        _path = Path.GetFullPath(settings.FilePath);
        if (settings.KeySource is { } source && settings.Encryption == SaveFileEncryption.Aes)
        {
            _installKeys = new InstallKeys(source, settings.Password);
        }
    }

    /// <summary>The install's own key as this file uses it, or null when the key is derived from the password alone.</summary>
    public InstallKeys? InstallKeys => _installKeys;

    /// <summary>How many times this state has run PBKDF2.</summary>
    public int KeyDerivations { get; private set; }

    /// <summary>The managed thread that last ran PBKDF2.</summary>
    public int LastDerivationThreadId { get; private set; }

    public bool Save(string key, StoredValue value)
    {
        lock (_gate)
        {
            var values = Values();
            values[key] = value;
            return Write(values);
        }
    }

    public bool TryGet(string key, out StoredValue value)
    {
        lock (_gate)
        {
            return Values().TryGetValue(key, out value);
        }
    }

    public bool Contains(string key)
    {
        lock (_gate)
        {
            return Values().ContainsKey(key);
        }
    }

    public bool Delete(string key)
    {
        lock (_gate)
        {
            var values = Values();
            return !values.Remove(key) || Write(values);
        }
    }

    /// <summary>Reads the file and derives its key now, so that the first operation finds them ready.</summary>
    public void Preload()
    {
        lock (_gate)
        {
            Values();
            _installKeys?.Lookup();
        }
    }

    public void LogError(string message)
    {
        var line = $"{_settings.ErrorLogPrefix} {message}";
        if (_settings.Log is { } log)
        {
            log.Error(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }

    private Dictionary<string, StoredValue> Values() => _values ??= ReadFile();

    private Dictionary<string, StoredValue> ReadFile()
    {
        var empty = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (SaveFilePlace.Problem(_path) is { } problem)
        {
            Block(problem);
            return empty;
        }

        RemoveLeftoversOnce(Path.GetDirectoryName(_path)!);
        byte[] file;
        try
        {
            if (OwnFile.Status(_path).Kind == PathKind.Missing)
            {
                return empty;
            }

            file = _settings.ReadBytes?.Invoke(_path) ?? ReadAllBytes(_path);
        }
        catch (UnauthorizedAccessException)
        {
            // Not damage: the file may be fine, and moving it aside would lose what it holds.
            Block($"{_path} may not be read (permission denied), so it is left as it is and not moved aside");
            return empty;
        }
        catch (IOException e)
        {
            Block($"{_path} cannot be read because of a disk or system error ({e.Message}), so it is left as it is and not moved aside");
            return empty;
        }

        if (!SaveFileFormat.HasMagic(file))
        {
            Block(SaveFilePlace.NotASaveFile(_path));
            return empty;
        }

        try
        {
            var header = SaveFileFormat.ReadHeader(file);
            if (header.Encryption != _settings.Encryption)
            {
                // A plain file where an encrypted one is expected could be a forged replacement.
                throw new SaveFileFormatException($"The file is written with encryption {header.Encryption}, the settings ask for {_settings.Encryption}.");
            }

            if (_installKeys is not null && header.Encryption == SaveFileEncryption.Aes)
            {
                return OpenWithInstallKey(file, header, empty);
            }

            if (header.Kdf == SaveFileKdf.HkdfSha256)
            {
                Block($"{_path} is sealed with an install's own key, and these settings name no key source");
                return empty;
            }

            var key = KeyFor(header);
            var values = Parse(SaveFileFormat.Decode(file, header, key));
            _header = header;
            _key = key;
            return values;
        }
        catch (Exception e) when (e is SaveFileFormatException or CryptographicException or JsonException or FormatException
            or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            MoveAside(e.Message);
            return empty;
        }
    }

    /// <summary>Keeps the file as it is for the rest of the run: one error line, and every later write refused.</summary>
    private void Block(string reason)
    {
        _blocked = true;
        LogError($"{reason}. Nothing is saved there this run; changes are kept in memory only.");
    }

    private static byte[] ReadAllBytes(string path)
    {
        using var stream = OwnFile.OpenRead(path);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private Dictionary<string, StoredValue> OpenWithInstallKey(byte[] file, SaveFileHeader header, Dictionary<string, StoredValue> empty)
    {
        if (_installKeys!.Open(file, header, out var blocked) is not { } opened)
        {
            Block(blocked!);
            return empty;
        }

        var values = Parse(opened.Contents);
        (_header, _key) = (opened.Header, opened.Key);
        if (opened.Rewrite && !Write(values))
        {
            (_header, _key) = _installKeys.SealingFailed();
        }

        return values;
    }

    private byte[] KeyFor(SaveFileHeader header)
    {
        if (header.Encryption != SaveFileEncryption.Aes)
        {
            return [];
        }

        KeyDerivations++;
        LastDerivationThreadId = Environment.CurrentManagedThreadId;
        return SaveFileFormat.DeriveKey(_settings.Password, header);
    }

    private void MoveAside(string reason)
    {
        var stamp = _settings.TimeProvider.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = _path + AsideInfix + stamp;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{_path}{AsideInfix}{stamp}-{n}";
        }

        try
        {
            File.Move(_path, aside, overwrite: false);
            LogError($"{reason} The unreadable file was moved to {aside}; the next save starts a new file.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            LogError($"{reason} Moving it aside failed ({e.Message}); it is left in place and will not be written this run.");
        }
    }

    private static Dictionary<string, StoredValue> Parse(byte[] contents)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(contents);
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            var kind = Enum.Parse<SaveValueKind>(entry.Value.GetProperty(TypeProperty).GetString() ?? string.Empty);
            var v = entry.Value.GetProperty(ValueProperty);
            object? value = kind switch
            {
                SaveValueKind.Bool => v.GetBoolean(),
                SaveValueKind.Int => v.GetInt32(),
                SaveValueKind.Long => v.GetInt64(),
                SaveValueKind.Float => v.ValueKind == JsonValueKind.String
                    ? float.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetSingle(),
                SaveValueKind.Double => v.ValueKind == JsonValueKind.String
                    ? double.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetDouble(),
                SaveValueKind.String => v.ValueKind == JsonValueKind.Null ? null : v.GetString(),
                SaveValueKind.Json => v.Clone(),
                _ => throw new FormatException($"Unknown value kind {kind}."),
            };
            values[entry.Name] = new StoredValue(kind, value);
        }

        return values;
    }

    // A store with nothing in it is no file at all: the user's data folder keeps nothing of an app that
    // holds nothing. Only a save file is removed: anything else that came to be at the path stays.
    private bool RemoveFile()
    {
        try
        {
            if (OwnFile.Status(_path).Kind != PathKind.Missing)
            {
                if (SaveFilePlace.Check(_path, unreadableIsProblem: true) is { } problem)
                {
                    LogError($"{problem}. Its keys are gone from memory only.");
                    return false;
                }

                File.Delete(_path);
                if (_settings.FlushFolderAfterRename)
                {
                    DirectorySync.TryFlush(Path.GetDirectoryName(_path)!);
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"Removing {_path} failed: {e.Message} Its keys are gone from memory only.");
            return false;
        }
    }

    private bool Write(Dictionary<string, StoredValue> values)
    {
        if (_blocked)
        {
            LogError($"{_path} could not be read this run, so it is not written over; the change is kept in memory only.");
            return false;
        }

        if (values.Count == 0)
        {
            return RemoveFile();
        }

        var temporary = TemporaryPath();
        try
        {
            var file = Encode(values);
            var folder = Path.GetDirectoryName(_path)!;
            PrivateFolder.Create(folder);

            // What the rename replaces is looked at again: something other than a save file may have come to be
            // there since the file was read (or found missing), and it is never written over.
            if (SaveFilePlace.Check(_path, unreadableIsProblem: true) is { } problem)
            {
                LogError($"{problem}. The change is kept in memory only.");
                return false;
            }

            RemoveLeftoversOnce(folder);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(file);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, _path, overwrite: true);
            if (_settings.FlushFolderAfterRename)
            {
                DirectorySync.TryFlush(folder);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            LogError($"Saving {_path} failed: {e.Message} The previous file is unchanged; the change is kept in memory.");
            return false;
        }
    }

    private string TemporaryPath() => string.Create(
        CultureInfo.InvariantCulture,
        $"{_path}.{Environment.ProcessId}.{RandomNumberGenerator.GetHexString(TemporaryTagLength, lowercase: true)}{TemporarySuffix}");

    // A process killed between creating its temporary file and the rename leaves the file behind. Only names of
    // this save file's pattern are touched, and only when their process is gone (a live one may be mid-write) or
    // the file is older than any write takes (its process id now belongs to another process). It runs on the
    // file's first read, so a start cleans up after a crash even when nothing is saved.
    private void RemoveLeftoversOnce(string folder)
    {
        if (_sweptLeftovers)
        {
            return;
        }

        _sweptLeftovers = true;
        var prefix = Path.GetFileName(_path) + ".";
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
            {
                if (WriterOf(Path.GetFileName(file), prefix) is { } pid
                    && (!IsRunning(pid) || DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > _leftoverAge))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take space; the save itself goes on.
        }
    }

    /// <summary>The process id in a temporary file name of this save file, or null when the name is not one.</summary>
    private static int? WriterOf(string name, string prefix)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return null;
        }

        var middle = name.AsSpan(prefix.Length, Math.Max(0, name.Length - prefix.Length - TemporarySuffix.Length));
        var dot = middle.IndexOf('.');
        if (dot <= 0 || middle.Length - dot - 1 != TemporaryTagLength || !IsLowerHex(middle[(dot + 1)..])
            || !int.TryParse(middle[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid <= 0)
        {
            return null;
        }

        return pid;
    }

    private static bool IsLowerHex(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            // Throws when no process has the id; a process of another user still counts as running.
            using var process = Process.GetProcessById(pid);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private byte[] Encode(Dictionary<string, StoredValue> values)
    {
        if (_installKeys is not null)
        {
            if (_header is null || _key is null)
            {
                (_header, _key) = _installKeys.NewFile();
            }
        }
        else if (_header is null || _key is null || _header.Iterations != ExpectedIterations())
        {
            var salt = _settings.Encryption == SaveFileEncryption.Aes ? RandomNumberGenerator.GetBytes(SaveFileFormat.SaltBytes) : [];
            _header = new SaveFileHeader(_settings.Encryption, salt, ExpectedIterations());
            _key = KeyFor(_header);
        }

        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, stored) in values)
            {
                writer.WriteStartObject(name);
                writer.WriteString(TypeProperty, stored.Kind.ToString());
                writer.WritePropertyName(ValueProperty);
                WriteValue(writer, stored);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return SaveFileFormat.Encode(_buffer.WrittenSpan, _header, _key);
    }

    private int ExpectedIterations() => _settings.Encryption == SaveFileEncryption.Aes ? _settings.Iterations : 0;

    private static void WriteValue(Utf8JsonWriter writer, StoredValue stored)
    {
        switch (stored.Value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case float f:
                writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case double d:
                writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case JsonElement element:
                element.WriteTo(writer);
                break;
            default:
                JsonSerializer.Serialize(writer, stored.Value, _jsonOptions);
                break;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: its name is never reused, and the next run removes it.
        }
    }
}
