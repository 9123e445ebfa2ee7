using System.Security.Cryptography;

namespace Porthole.SaveFile;

/// <summary>
/// How one save file uses the install's own key. Each file's AES key is HKDF-SHA256 of the install's key with the
/// file's salt, and its header says so (<see cref="SaveFileKdf.HkdfSha256"/>), so the file tells which kind of key
/// sealed it. A file from before the install had a key (<see cref="SaveFileKdf.Pbkdf2Sha256"/>, sealed with the
/// settings' password) is opened with the password while no key of the install exists yet, and is then sealed anew
/// with a key made for it. Once the install has a key such a file is not trusted: anyone with the source knows the
/// password and could have made it. No key is made while a file sealed with the install's key cannot be opened
/// (its key may be in a secret store that is locked now): that file is left as it is.
/// </summary>
internal sealed class InstallKeys(ISaveFileKeySource source, string password)
{
    private static ReadOnlySpan<byte> Purpose => "Porthole save file"u8;

    private SaveFileKeyLookup? _lookup;
    private (SaveFileKeyLookup Lookup, SaveFileKey Made, SaveFileHeader Header, byte[] Key)? _migration;
    private volatile string _inUse = "not looked up yet";

    /// <summary>Which key seals the file, as the log names it; never the key.</summary>
    public string InUse => _inUse;

    /// <summary>What the source found, looked up once.</summary>
    public SaveFileKeyLookup Lookup()
    {
        if (_lookup is null)
        {
            _lookup = source.Find();
            _inUse = _lookup.Keys.Count > 0
                ? _lookup.Keys[0].Source
                : $"none yet; the first save makes one in {_lookup.NewKeyPlace}";
        }

        return _lookup;
    }

    /// <summary>
    /// Opens the AES file <paramref name="file"/>; null with the reason in <paramref name="blocked"/> when its key
    /// cannot be had now, so the file must be left as it is.
    /// </summary>
    /// <exception cref="CryptographicException">The file is damaged, or not to be trusted; it may be moved aside.</exception>
    public InstallKeyFile? Open(ReadOnlySpan<byte> file, SaveFileHeader header, out string? blocked)
    {
        blocked = null;
        var lookup = Lookup();
        if (header.Kdf == SaveFileKdf.HkdfSha256)
        {
            foreach (var found in lookup.Keys)
            {
                var key = FileKey(found.Key, header);
                try
                {
                    var contents = SaveFileFormat.Decode(file, header, key);
                    _inUse = found.Source;
                    return new InstallKeyFile(contents, header, key, Rewrite: false);
                }
                catch (CryptographicException)
                {
                    // Another of the install's keys may be the one.
                }
            }

            if (lookup.Unavailable is { } unavailable)
            {
                blocked = $"The save file is sealed with this install's own key, and {unavailable}; no new key is made while the file cannot be opened";
                return null;
            }

            if (lookup.Keys.Count == 0)
            {
                blocked = $"The save file is sealed with this install's own key, which is not in {lookup.Places}; "
                    + "no new key is made while the file cannot be opened (move the file away to start a new one)";
                return null;
            }

            throw new CryptographicException("The file does not open with this install's key: it is damaged, or it was not written here.");
        }

        if (lookup.Keys.Count > 0 || lookup.KeyUnreadable)
        {
            throw new CryptographicException("The file is sealed with the password in the settings although this install has its own key; "
                + "anyone who knows the password can make such a file, so it is not trusted.");
        }

        if (string.IsNullOrEmpty(password))
        {
            throw new CryptographicException("The file is sealed with a password, and the settings give none.");
        }

        // A wrong password fails here as a damaged file does.
        var legacyKey = SaveFileFormat.DeriveKey(password, header);
        var legacyContents = SaveFileFormat.Decode(file, header, legacyKey);
        try
        {
            var before = lookup;
            var made = Made(source.Create(newInstall: false));
            _migration = (before, made, header, legacyKey);
            var (newHeader, newKey) = NewHeader(made);
            _inUse = $"{made.Source}; the file sealed with the password in the settings is sealed anew with it";
            return new InstallKeyFile(legacyContents, newHeader, newKey, Rewrite: true);
        }
        catch (IOException e)
        {
            _inUse = $"the password in the settings, for a file from before this install had its own key ({e.Message}; it is sealed anew on a later run)";
            return new InstallKeyFile(legacyContents, header, legacyKey, Rewrite: false);
        }
    }

    /// <summary>
    /// The file opened by <see cref="Open"/> could not be sealed anew: the key made for it is taken back, since
    /// with a key in place the file would no longer be trusted, and the file's own header and key are returned for
    /// this run's writes. The next run moves it again.
    /// </summary>
    public (SaveFileHeader Header, byte[] Key) SealingFailed()
    {
        var (before, made, header, key) = _migration ?? throw new InvalidOperationException("No file was being sealed anew.");
        _migration = null;
        source.Forget(made);
        _lookup = before;
        _inUse = "the password in the settings, for a file from before this install had its own key (it could not be sealed anew this run)";
        return (header, key);
    }

    /// <summary>The header and key of a new file: the install's key, made now when it has none.</summary>
    /// <exception cref="IOException">No key can be had or made now.</exception>
    public (SaveFileHeader Header, byte[] Key) NewFile()
    {
        var lookup = Lookup();
        var found = lookup.Keys.Count > 0 ? lookup.Keys[0] : Made(source.Create(newInstall: true));
        _inUse = found.Source;
        return NewHeader(found);
    }

    private SaveFileKey Made(SaveFileKey made)
    {
        if (made.Key.Length != SaveFileFormat.KeyBytes)
        {
            throw new IOException($"{made.Source} gave a key of {made.Key.Length} bytes, not {SaveFileFormat.KeyBytes}.");
        }

        _lookup = _lookup! with { Keys = [made], Unavailable = null };
        return made;
    }

    private static (SaveFileHeader Header, byte[] Key) NewHeader(SaveFileKey installKey)
    {
        var header = new SaveFileHeader(SaveFileEncryption.Aes, RandomNumberGenerator.GetBytes(SaveFileFormat.SaltBytes), 0)
        {
            Kdf = SaveFileKdf.HkdfSha256,
        };
        return (header, FileKey(installKey.Key, header));
    }

    private static byte[] FileKey(byte[] installKey, SaveFileHeader header) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, installKey, SaveFileFormat.KeyBytes, header.Salt, Purpose.ToArray());
}
