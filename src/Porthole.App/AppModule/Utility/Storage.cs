using System.Diagnostics;
using System.Globalization;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.SaveFile;
using Porthole.SaveFile.Keys;

namespace AppModule.Utility;

/// <summary>
/// The app's store: every call goes to the save-file library with the app's settings (AES with the install's
/// own key; the storage password only opens older files). Owner-scoped keys are the owner's class name, the key
/// separator and the key; they share one key space with plain keys. A save writes the file durably before it
/// returns; a failed write is logged by the library and the value stays readable for the rest of the run.
/// </summary>
public sealed class Storage : IStorage
{
    private readonly SaveFileSettings _settings;
    private readonly StorageSettings _texts;
    private readonly ILog? _log;
    private bool _firstLoadDone;

    /// <summary>
    /// Creates the store of <paramref name="engine"/>: its storage texts, and the save file the app prepared for them
    /// at start-up (see <see cref="Prepare"/>) or else a new one.
    /// </summary>
    public Storage(GameEngine engine)
        : this(PreparedOrNew(engine ?? throw new ArgumentNullException(nameof(engine))), engine.Services.Get<StorageSettings>(), engine.Log)
    {
    }

    /// <summary>
    /// Creates the store over <paramref name="settings"/> with <paramref name="keySeparator"/>; its first-load lines
    /// go to the settings' own log, in the default texts.
    /// </summary>
    public Storage(SaveFileSettings settings, string keySeparator)
        : this(settings, new StorageSettings { KeySeparator = keySeparator ?? throw new ArgumentNullException(nameof(keySeparator)) }, settings?.Log)
    {
    }

    /// <summary>Creates the store over <paramref name="settings"/>, its texts and lines from <paramref name="texts"/> and <paramref name="log"/>.</summary>
    public Storage(SaveFileSettings settings, StorageSettings texts, ILog? log)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _texts = texts ?? throw new ArgumentNullException(nameof(texts));
        _log = log;
    }

    /// <inheritdoc />
    public void Save<T>(string key, T value) => SaveFileStore.Save(key, value, _settings);

    /// <inheritdoc />
    public T Load<T>(string key, T defaultValue)
    {
        if (_firstLoadDone)
        {
            return SaveFileStore.Load(key, defaultValue, _settings);
        }

        // The first load waits for the file and its key: measured, since it holds up the first frames.
        var started = Stopwatch.GetTimestamp();
        var value = SaveFileStore.Load(key, defaultValue, _settings);
        _firstLoadDone = true;
        FirstLoadWait = Stopwatch.GetElapsedTime(started);
        _log?.Info(string.Format(CultureInfo.InvariantCulture, _texts.OpenedLineFormat, FirstLoadWait.TotalMilliseconds));
        _log?.Info(string.Format(CultureInfo.InvariantCulture, _texts.KeyLineFormat, SaveFileStore.KeyInUse(_settings)));
        return value;
    }

    /// <summary>How long the first load waited for the save file to be read and its key derived.</summary>
    public TimeSpan FirstLoadWait { get; private set; }

    /// <inheritdoc />
    public void Save<T>(object owner, string key, T value) => Save(BuildKey(owner, key), value);

    /// <inheritdoc />
    public T Load<T>(object owner, string key, T defaultValue) => Load(BuildKey(owner, key), defaultValue);

    /// <inheritdoc />
    public bool KeyExists(object owner, string key) => SaveFileStore.KeyExists(BuildKey(owner, key), _settings);

    /// <inheritdoc />
    public void Delete(object owner, string key) => Delete(BuildKey(owner, key));

    /// <inheritdoc />
    public void Delete(string key) => SaveFileStore.DeleteKey(key, _settings);

    /// <summary>
    /// Starts reading the save file of <paramref name="prepared"/> and deriving its key on a worker thread, for the
    /// store that the architecture creates later from the same settings. The key derivation takes a noticeable
    /// fraction of a second; started as the process starts, it is done before the first panel needs it.
    /// </summary>
    public static Task Prepare(PreparedSaveFile prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        return SaveFileStore.Preload(prepared.Settings);
    }

    /// <summary>
    /// The save-file settings of <paramref name="texts"/>: AES with the install's own key (in the desktop's secret
    /// store, else the key file beside the save file), at its path; the password only opens older files. The
    /// library's error lines go to <paramref name="log"/>.
    /// </summary>
    public static SaveFileSettings SettingsFrom(StorageSettings texts, ILog log)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(log);
        var path = texts.ResolvedFilePath();
        return new SaveFileSettings
        {
            Encryption = SaveFileEncryption.Aes,
            Password = texts.Password,
            FilePath = path,
            ErrorLogPrefix = texts.ErrorLogPrefix,
            Log = log,
            KeySource = new InstallKeySource(new InstallKeyOptions
            {
                DataFolder = Path.GetDirectoryName(Path.GetFullPath(path))!,
                KeyFileName = texts.KeyFileName,
                UseSecretStore = texts.UseSecretStore,
            }),
        };
    }

    private static SaveFileSettings PreparedOrNew(GameEngine engine)
    {
        var texts = engine.Services.Get<StorageSettings>();
        return engine.Services.TryGet<PreparedSaveFile>(out var prepared) && ReferenceEquals(prepared.Texts, texts)
            ? prepared.Settings
            : SettingsFrom(texts, engine.Log);
    }

    private string BuildKey(object owner, string key)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(key);
        return owner.GetType().Name + _texts.KeySeparator + key;
    }
}
