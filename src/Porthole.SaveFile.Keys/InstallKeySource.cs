using System.Security.Cryptography;

namespace Porthole.SaveFile.Keys;

/// <summary>
/// The install's own save-file key, 32 random bytes made on the user's machine. It is kept in the desktop's secret
/// store (the Secret Service: gnome-keyring, KeePassXC, ...) under the attributes application, kind=save-key and the
/// data folder, when the session has a store; else in the key file of the data folder (0600). Both places are looked
/// in, the store first, and every key found is tried, so a key is never lost by being looked for in the other place.
/// A new key goes to the store when it answers; to the key file when there is none, and, when it is locked or fails,
/// only for a new install (no save file yet): a save that is there may be sealed with a key the store holds.
/// </summary>
public sealed class InstallKeySource : ISaveFileKeySource
{
    /// <summary>Value of the secret store item's <c>kind</c> attribute.</summary>
    public const string KeyKind = "save-key";

    private const string StoreSource = "the desktop's secret store (Secret Service)";

    private readonly InstallKeyOptions _options;
    private readonly Lock _gate = new();
    private SecretStoreLookup? _store;
    private KeyFileLookup? _file;
    private (SaveFileKey Key, string? Item, SecretStoreLookup Store, KeyFileLookup File)? _made;

    /// <summary>Creates the source for <paramref name="options"/>.</summary>
    public InstallKeySource(InstallKeyOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataFolder);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.KeyFileName);
        _options = options;
        var folder = Path.GetFullPath(options.DataFolder);
        KeyFilePath = Path.Combine(folder, options.KeyFileName);
        Attributes = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["application"] = options.Application,
            ["kind"] = KeyKind,
            ["folder"] = folder,
        };
    }

    /// <summary>Path of the key file.</summary>
    public string KeyFilePath { get; }

    /// <summary>The attributes of the key's item in the secret store.</summary>
    public IReadOnlyDictionary<string, string> Attributes { get; }

    /// <inheritdoc />
    public SaveFileKeyLookup Find()
    {
        lock (_gate)
        {
            var store = _store = _options.UseSecretStore
                ? SecretService.Find(_options.BusAddress, Attributes, _options.StoreTimeout)
                : SecretStoreLookup.Absent("the secret store is not used");
            var file = _file = KeyFile.Read(KeyFilePath);

            var keys = new List<SaveFileKey>();
            keys.AddRange(store.Keys.Select(key => new SaveFileKey(key, StoreSource)));
            if (file.Key is { } fileKey)
            {
                keys.Add(new SaveFileKey(fileKey, KeyFileSource(store)));
            }

            string?[] unreadable = [store.State is SecretStoreState.Locked or SecretStoreState.Failed ? store.Reason : null, file.Refused];
            var unavailable = string.Join("; ", unreadable.Where(reason => reason is not null));
            var places = store.State == SecretStoreState.Absent
                ? $"the key file {KeyFilePath} ({store.Reason})"
                : $"the desktop's secret store or the key file {KeyFilePath}";
            var newKeyPlace = store.State == SecretStoreState.Empty ? StoreSource : KeyFileSource(store);
            return new SaveFileKeyLookup(keys, unavailable.Length > 0 ? unavailable : null, places, newKeyPlace)
            {
                KeyUnreadable = store.State == SecretStoreState.Locked,
            };
        }
    }

    /// <inheritdoc />
    public SaveFileKey Create(bool newInstall)
    {
        lock (_gate)
        {
            if (_store is null || _file is null)
            {
                Find();
            }

            var store = _store!;
            if (_file!.Refused is { } refused)
            {
                throw new IOException($"{refused}, and no other key is made beside it");
            }

            var key = RandomNumberGenerator.GetBytes(KeyText.KeyBytes);
            var fileNote = store.Reason;
            if (store.State == SecretStoreState.Empty)
            {
                var label = $"Porthole save-file key ({Attributes["folder"]})";
                var (item, failure) = SecretService.Store(_options.BusAddress, Attributes, label, key, _options.StoreTimeout);
                if (item is not null)
                {
                    var inStore = new SaveFileKey(key, StoreSource);
                    _made = (inStore, item, store, _file);
                    _store = new SecretStoreLookup(SecretStoreState.Found, [key], null);
                    return inStore;
                }

                if (!newInstall)
                {
                    throw new IOException($"the desktop's secret store could not keep a new key ({failure})");
                }

                fileNote = $"the desktop's secret store could not keep it: {failure}";
            }
            else if (store.State is SecretStoreState.Locked or SecretStoreState.Failed && !newInstall)
            {
                throw new IOException($"{store.Reason}, and no key is made elsewhere while it may hold this install's key");
            }

            var before = _file;
            var kept = KeyFile.Create(KeyFilePath, key);
            _file = new KeyFileLookup(kept, null);
            var inFile = new SaveFileKey(kept, KeyFileSource(fileNote));
            if (ReferenceEquals(kept, key))
            {
                _made = (inFile, null, store, before);
            }

            return inFile;
        }
    }

    /// <inheritdoc />
    public void Forget(SaveFileKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_made is not { } made || !ReferenceEquals(made.Key, key))
            {
                return;
            }

            _made = null;
            if (made.Item is { } item)
            {
                if (SecretService.Delete(_options.BusAddress, item, _options.StoreTimeout) is null)
                {
                    _store = made.Store;
                }

                return;
            }

            // Only the file that still holds this key is removed: nothing else has been sealed with it.
            if (KeyFile.Read(KeyFilePath).Key is { } there && there.AsSpan().SequenceEqual(key.Key))
            {
                try
                {
                    File.Delete(KeyFilePath);
                    _file = made.File;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The key stays; the file it was made for is moved aside on the next run.
                }
            }
        }
    }

    private string KeyFileSource(SecretStoreLookup store) =>
        KeyFileSource(store.State == SecretStoreState.Found ? null : store.Reason);

    private string KeyFileSource(string? note) => note is null ? $"the key file {KeyFilePath}" : $"the key file {KeyFilePath} ({note})";
}
