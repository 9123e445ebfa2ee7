/*
 * Runs the save store against a live secret store: each test starts an install on the session's
 * bus address, saves through SaveFileStore, and then looks at the three places a key could show
 * up, which are the store entry, the key file path and the save file itself. Later Start calls on
 * the same folder stand for restarts of the app. Open is a second, independent reader of the file
 * format, so the first test does not rely on the store's own Load to prove which key sealed the
 * file.
 */
using System.Security.Cryptography;
using System.Text;

namespace Porthole.SaveFile.Keys.Tests;

/// <summary>The key kept in a real Secret Service (gnome-keyring on a bus of the test's own), read back with libsecret's secret-tool.</summary>
public sealed class SecretStoreTests : IDisposable
{
    private readonly SecretServiceSession _session = new();
    private readonly InstallFolder _install = new();
    private readonly InstallFolder _otherInstall = new();

    public void Dispose()
    {
        _install.Dispose();
        _otherInstall.Dispose();
        _session.Dispose();
    }

    [Fact]
    public void A_new_install_seals_its_file_with_a_random_key_that_the_secret_store_keeps_for_its_folder()
    {
        var run = _install.Start(_session.Address);
        Assert.True(SaveFileStore.Save("accountId", "account-5f2c", run));
        Assert.True(SaveFileStore.Save("consentGiven", true, run));

        var stored = _session.Lookup(_install.Attributes);
        Assert.NotNull(stored);
        // The entry is text, so the key is Base64 there: 32 random bytes take 44 characters.
        var key = Convert.FromBase64String(stored.Trim());
        Assert.Equal(32, key.Length);
        Assert.False(File.Exists(_install.KeyFilePath));
        Assert.Equal(2, _install.KeyKindOnDisk());

        // The key from the store opens the file as the format says, and nothing else in the file gives it away.
        var file = File.ReadAllBytes(_install.SavePath);
        Assert.Equal(-1, file.AsSpan().IndexOf("account-5f2c"u8));
        // Decrypt throws on a tag mismatch, so reaching this check already proves that the stored
        // key sealed the file.
        Assert.Contains("account-5f2c", Open(file, key), StringComparison.Ordinal);

        var restarted = _install.Start(_session.Address);
        Assert.Equal("account-5f2c", SaveFileStore.Load("accountId", "", restarted));
        Assert.True(SaveFileStore.Load("consentGiven", false, restarted));
        Assert.StartsWith("the desktop's secret store", SaveFileStore.KeyInUse(restarted), StringComparison.Ordinal);
        Assert.Empty(_install.Errors);

        // Another data folder is another install, with a key of its own.
        Assert.True(SaveFileStore.Save("accountId", "other", _otherInstall.Start(_session.Address)));
        Assert.NotEqual(stored, _session.Lookup(_otherInstall.Attributes));
    }

    [Fact]
    public void A_key_gone_from_the_store_leaves_the_save_untouched_until_it_is_put_back()
    {
        Assert.True(SaveFileStore.Save("accountId", "account-77", _install.Start(_session.Address)));
        var kept = _session.Lookup(_install.Attributes)!;
        var sealedFile = File.ReadAllBytes(_install.SavePath);
        // The entry is copied before it is cleared, because the last step needs the same key back.
        _session.Clear(_install.Attributes);

        var withoutKey = _install.Start(_session.Address);
        Assert.Equal("", SaveFileStore.Load("accountId", "", withoutKey));
        Assert.False(SaveFileStore.Save("accountId", "new-account", withoutKey));

        // Both the load and the save failed, yet exactly one line may speak of the key.
        var error = Assert.Single(_install.Errors, e => e.Contains("own key", StringComparison.Ordinal));
        Assert.Contains("no new key is made", error, StringComparison.Ordinal);
        Assert.Equal(sealedFile, File.ReadAllBytes(_install.SavePath));
        // A fresh key could not open the existing file, so neither the store nor the key file may
        // have gained one.
        Assert.Null(_session.Lookup(_install.Attributes));
        Assert.False(File.Exists(_install.KeyFilePath));

        // Put back by another client of the store (libsecret), the key opens the file again.
        _session.Store(_install.Attributes, kept);
        Assert.Equal("account-77", SaveFileStore.Load("accountId", "", _install.Start(_session.Address)));
    }

    [Fact]
    public void A_locked_store_keeps_an_existing_save_as_it_is_and_makes_no_key_elsewhere()
    {
        Assert.True(SaveFileStore.Save("accountId", "account-1", _install.Start(_session.Address)));
        var sealedFile = File.ReadAllBytes(_install.SavePath);
        // Locking comes after the first save, since that save has to put the key in the store.
        _session.LockKeyring();

        var locked = _install.Start(_session.Address);

        Assert.Equal("", SaveFileStore.Load("accountId", "", locked));
        Assert.False(SaveFileStore.Save("accountId", "account-2", locked));
        Assert.Contains("locked", Assert.Single(_install.Errors, e => e.Contains("own key", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(sealedFile, File.ReadAllBytes(_install.SavePath));
        Assert.False(File.Exists(_install.KeyFilePath));
    }

    private static string Open(byte[] file, byte[] installKey)
    {
        // The fields follow each other: salt 12 to 28, nonce 28 to 40, tag 40 to 56, then the
        // ciphertext to the end.
        var salt = file.AsSpan(12, 16);
        var nonce = file.AsSpan(28, 12);
        var tag = file.AsSpan(40, 16);
        var body = file.AsSpan(56);
        // The install key never encrypts directly here: HKDF mixes it with the file's salt, so
        // another salt gives another AES key.
        var key = HKDF.DeriveKey(HashAlgorithmName.SHA256, installKey, 32, salt.ToArray(), "Porthole save file"u8.ToArray());
        var plain = new byte[body.Length];
        using var aes = new AesGcm(key, 16);
        // The first 28 bytes, up to the end of the salt, are associated data: they stay readable,
        // but changing one makes Decrypt throw.
        aes.Decrypt(nonce, body, tag, plain, file.AsSpan(0, 28));
        return Encoding.UTF8.GetString(plain);
    }
}
