using AppModule.Startup;
using Porthole.SaveFile;

namespace AppModule.Utility;

/// <summary>
/// The app's store: every call goes to the save-file library with the app's settings (AES with the storage
/// password). Owner-scoped keys are the owner's class name, the key separator and the key; they share one key
/// space with plain keys. A save writes the file durably before it returns; a failed write is logged by the
/// library and the value stays readable for the rest of the run.
/// </summary>
public sealed class Storage : IStorage
{
    private readonly SaveFileSettings _settings;
    private readonly string _keySeparator;

    /// <summary>Creates the store from the build configuration's storage texts.</summary>
    public Storage()
        : this(SettingsFrom(BuildConfig.Current.Storage), BuildConfig.Current.Storage.KeySeparator)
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
    public T Load<T>(string key, T defaultValue) => SaveFileStore.Load(key, defaultValue, _settings);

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

    /// <summary>The save-file settings of <paramref name="texts"/>: AES with its password, at its path.</summary>
    public static SaveFileSettings SettingsFrom(StorageTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return new SaveFileSettings
        {
            Encryption = SaveFileEncryption.Aes,
            Password = texts.Password,
            FilePath = texts.ResolvedFilePath(),
            ErrorLogPrefix = texts.ErrorLogPrefix,
        };
    }

    private string BuildKey(object owner, string key)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(key);
        return owner.GetType().Name + _keySeparator + key;
    }
}
