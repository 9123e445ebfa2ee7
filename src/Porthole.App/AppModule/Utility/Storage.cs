using System.Diagnostics;
using System.Globalization;
using Porthole.Engine;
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
    private static readonly Lock _preparedGate = new();
    private static (StorageSettings Texts, SaveFileSettings Settings)? _prepared;

    private readonly SaveFileSettings _settings;
    private readonly string _keySeparator;
    private bool _firstLoadDone;

    /// <summary>Creates the store from the build configuration's storage texts (prepared ones, when <see cref="Prepare"/> ran for them).</summary>
    public Storage()
        : this(PreparedOrNew(StorageSettings.Current), StorageSettings.Current.KeySeparator)
    {
    }

    /// <summary>Creates the store over <paramref name="settings"/> with <paramref name="keySeparator"/>.</summary>
    public Storage(SaveFileSettings settings, string keySeparator)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _keySeparator = keySeparator ?? throw new ArgumentNullException(nameof(keySeparator));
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
        GameEngine.CurrentOrNull?.Log.Info(string.Format(CultureInfo.InvariantCulture, StorageSettings.Current.OpenedLineFormat, FirstLoadWait.TotalMilliseconds));
        GameEngine.CurrentOrNull?.Log.Info(string.Format(CultureInfo.InvariantCulture, StorageSettings.Current.KeyLineFormat, SaveFileStore.KeyInUse(_settings)));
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
    /// Starts reading the save file of <paramref name="texts"/> and deriving its key on a worker thread, for the
    /// store that the architecture creates later from the same texts. The key derivation takes a noticeable
    /// fraction of a second; started as the process starts, it is done before the first panel needs it.
    /// </summary>
    public static Task Prepare(StorageSettings texts)
    {
        var settings = SettingsFrom(texts);
        lock (_preparedGate)
        {
            _prepared = (texts, settings);
        }

        return SaveFileStore.Preload(settings);
    }

    /// <summary>
    /// The save-file settings of <paramref name="texts"/>: AES with the install's own key (in the desktop's secret
    /// store, else the key file beside the save file), at its path; the password only opens older files.
    /// </summary>
    public static SaveFileSettings SettingsFrom(StorageSettings texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var path = texts.ResolvedFilePath();
        return new SaveFileSettings
        {
            Encryption = SaveFileEncryption.Aes,
            Password = texts.Password,
            FilePath = path,
            ErrorLogPrefix = texts.ErrorLogPrefix,
            KeySource = new InstallKeySource(new InstallKeyOptions
            {
                DataFolder = Path.GetDirectoryName(Path.GetFullPath(path))!,
                KeyFileName = texts.KeyFileName,
                UseSecretStore = texts.UseSecretStore,
            }),
        };
    }

    private static SaveFileSettings PreparedOrNew(StorageSettings texts)
    {
        lock (_preparedGate)
        {
            return _prepared is { } prepared && ReferenceEquals(prepared.Texts, texts) ? prepared.Settings : SettingsFrom(texts);
        }
    }

    private string BuildKey(object owner, string key)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(key);
        return owner.GetType().Name + _keySeparator + key;
    }
}
