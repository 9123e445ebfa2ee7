using System.Text.Json;

namespace Porthole.SaveFile;

/// <summary>
/// The save-file operations: typed values by key in the file named by the settings. Supported values are
/// bool, int, long, float, double, string and anything System.Text.Json serialises (records, lists…). Loads
/// read the settings object's in-memory copy; every save and delete writes the whole file durably before it
/// returns, and deleting the last key removes the file. Call from one thread at a time per file (the app's main thread).
/// </summary>
public static class SaveFileStore
{
    private static readonly JsonSerializerOptions _jsonOptions = new(JsonSerializerDefaults.General);

    /// <summary>
    /// Reads the file of <paramref name="settings"/> and derives its key on a worker thread, so that the
    /// first operation on the calling thread waits only for what is left of that work, if anything.
    /// </summary>
    public static Task Preload(SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var state = settings.State;
        return Task.Run(state.Preload);
    }

    /// <summary>
    /// Saves <paramref name="value"/> under <paramref name="key"/> and writes the file; returns false when the
    /// write failed (one error line is logged; the value is still kept in memory and the old file is intact).
    /// A value that cannot be serialised throws <see cref="ArgumentException"/> and changes nothing.
    /// </summary>
    public static bool Save<T>(string key, T value, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(settings);
        return settings.State.Save(key, ToStored(value));
    }

    /// <summary>
    /// The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when nothing is stored there,
    /// the file could not be read, or the stored value is of another type (which logs one error line).
    /// </summary>
    public static T Load<T>(string key, T defaultValue, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(settings);
        var state = settings.State;
        if (!state.TryGet(key, out var stored))
        {
            return defaultValue;
        }

        var kind = KindOf<T>.Kind;
        if (stored.Kind != kind)
        {
            state.LogError($"Key '{key}' holds a {stored.Kind} value, not {typeof(T).Name}; the default is used.");
            return defaultValue;
        }

        if (kind != SaveValueKind.Json)
        {
            // A text saved as null loads as null.
            return stored.Value is T typed ? typed : stored.Value is null ? default! : defaultValue;
        }

        try
        {
            return stored.Value is JsonElement element ? element.Deserialize<T>(_jsonOptions)! : defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            state.LogError($"Key '{key}' does not hold a {typeof(T).Name}: {e.Message} The default is used.");
            return defaultValue;
        }
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public static bool KeyExists(string key, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(settings);
        return settings.State.Contains(key);
    }

    /// <summary>
    /// Removes <paramref name="key"/> and writes the file when it was stored; returns false when that write failed.
    /// </summary>
    public static bool DeleteKey(string key, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(settings);
        return settings.State.Delete(key);
    }

    /// <summary>
    /// Which key seals the file of <paramref name="settings"/>, as the log names it (the secret store, the key file,
    /// the password); never the key. Reads the file first when no operation has yet.
    /// </summary>
    public static string KeyInUse(SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var state = settings.State;
        state.Preload();
        return state.InstallKeys?.InUse
            ?? (settings.Encryption == SaveFileEncryption.Aes ? "the password in the settings" : "none: the file is not encrypted");
    }

    private static StoredValue ToStored<T>(T value)
    {
        var kind = KindOf<T>.Kind;
        if (kind != SaveValueKind.Json)
        {
            return new StoredValue(kind, value);
        }

        try
        {
            return new StoredValue(kind, JsonSerializer.SerializeToElement(value, _jsonOptions));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new ArgumentException($"A {typeof(T).Name} cannot be saved: {e.Message}", nameof(value), e);
        }
    }

    private static class KindOf<T>
    {
        public static readonly SaveValueKind Kind = Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.Boolean when typeof(T) == typeof(bool) => SaveValueKind.Bool,
            TypeCode.Int32 when typeof(T) == typeof(int) => SaveValueKind.Int,
            TypeCode.Int64 when typeof(T) == typeof(long) => SaveValueKind.Long,
            TypeCode.Single when typeof(T) == typeof(float) => SaveValueKind.Float,
            TypeCode.Double when typeof(T) == typeof(double) => SaveValueKind.Double,
            TypeCode.String => SaveValueKind.String,
            _ => SaveValueKind.Json,
        };
    }
}
