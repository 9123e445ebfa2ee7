/*
 * Checks where an install's key ends up for each kind of session, and whether a save sealed with
 * the password moves to that key. Open turns a Session value into a bus address, starting a real
 * bus and keyring where needed, and InstallFolder.Start hands that address to a new key source.
 * KeyPlace then looks in the store and on disk itself, without asking the key source. The
 * remaining tests cover a password-sealed file that appears once a key exists, and a move that
 * fails after the key was made.
 */
namespace Porthole.SaveFile.Keys.Tests;

/// <summary>Where the install's key goes, and what becomes of a file from before it, in each kind of session.</summary>
public sealed class KeyPlaceTests : IDisposable
{
    private readonly InstallFolder _newInstall = new();
    private readonly InstallFolder _oldInstall = new();
    /// <summary>
    /// Stays null for NoBus and DeadBus, which KeyPlace takes to mean that no store can hold the
    /// key.
    /// </summary>
    private SecretServiceSession? _session;

    public void Dispose()
    {
        _newInstall.Dispose();
        _oldInstall.Dispose();
        _session?.Dispose();
    }

    public enum Session
    {
        NoBus,
        DeadBus,
        BusWithoutStore,
        UnlockedStore,
        LockedStore,
    }

    /// <summary>
    /// Password means that neither the store nor a key file holds a key; the save's own header is
    /// checked separately through KeyKindOnDisk.
    /// </summary>
    public enum Place
    {
        SecretStore,
        KeyFile,
        Password,
    }

    /// <summary>
    /// The two places differ for DeadBus and LockedStore: a new install falls back to a key file
    /// there, while an old save stays with its password and gets no key.
    /// </summary>
    [Theory]
    [InlineData(Session.NoBus, Place.KeyFile, Place.KeyFile)]
    [InlineData(Session.DeadBus, Place.KeyFile, Place.Password)]
    [InlineData(Session.BusWithoutStore, Place.KeyFile, Place.KeyFile)]
    [InlineData(Session.UnlockedStore, Place.SecretStore, Place.SecretStore)]
    [InlineData(Session.LockedStore, Place.KeyFile, Place.Password)]
    public void The_key_goes_to_the_store_when_it_answers_and_an_old_file_moves_to_the_key_only_where_one_may_be_made(
        Session session, Place newInstallKey, Place oldFileKey)
    {
        Assert.True(SaveFileStore.Save("accountId", "old-account", _oldInstall.StartLegacy()));
        var address = Open(session);

        var fresh = _newInstall.Start(address);
        Assert.True(SaveFileStore.Save("accountId", "new-account", fresh));
        Assert.Equal(newInstallKey, KeyPlace(_newInstall));
        Assert.Equal(2, _newInstall.KeyKindOnDisk());
        // Another Start means another key source, so the key has to come back from where it was
        // stored.
        Assert.Equal("new-account", SaveFileStore.Load("accountId", "", _newInstall.Start(address)));

        var upgraded = _oldInstall.Start(address);
        // Loading is enough to move an old file to the install's key; the save that follows shows
        // that writing works under whichever key is now in use.
        Assert.Equal("old-account", SaveFileStore.Load("accountId", "", upgraded));
        Assert.True(SaveFileStore.Save("consentGiven", true, upgraded));
        Assert.Equal(oldFileKey, KeyPlace(_oldInstall));
        if (oldFileKey == Place.Password)
        {
            Assert.Equal(1, _oldInstall.KeyKindOnDisk());
            Assert.StartsWith("the password in the settings", SaveFileStore.KeyInUse(upgraded), StringComparison.Ordinal);
        }
        else
        {
            // Sealed anew: the next run opens it with no password at all.
            Assert.Equal(2, _oldInstall.KeyKindOnDisk());
            Assert.Contains("sealed anew", SaveFileStore.KeyInUse(upgraded), StringComparison.Ordinal);
            var withoutPassword = _oldInstall.Start(address, password: "");
            Assert.Equal("old-account", SaveFileStore.Load("accountId", "", withoutPassword));
            Assert.True(SaveFileStore.Load("consentGiven", false, withoutPassword));
        }

        // Falling back to a key file or staying with the password is a normal outcome and logs no
        // error.
        Assert.Empty(_newInstall.Errors);
        Assert.Empty(_oldInstall.Errors);
    }

    [Fact]
    public void Once_the_install_has_a_key_a_file_sealed_with_the_known_password_is_not_trusted()
    {
        _session = new SecretServiceSession();
        Assert.True(SaveFileStore.Save("accountId", "old-account", _oldInstall.StartLegacy()));
        // This load makes the install's key in the store and seals the file with it. Deleting the
        // save below leaves that key in place.
        Assert.Equal("old-account", SaveFileStore.Load("accountId", "", _oldInstall.Start(_session.Address)));

        // Anyone with the source can seal a file with the password: such a file put in place is moved aside.
        File.Delete(_oldInstall.SavePath);
        // StartLegacy has no key source, so this file is sealed with the password alone although
        // the install already has a key.
        Assert.True(SaveFileStore.Save("accountId", "forged-account", _oldInstall.StartLegacy()));
        var next = _oldInstall.Start(_session.Address);

        Assert.Equal("", SaveFileStore.Load("accountId", "", next));
        Assert.Contains("not trusted", Assert.Single(_oldInstall.Errors), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_oldInstall.Folder, "porthole.save.unreadable-*"));
        // The rejected file was moved aside, so the same run can start a new save under the
        // install's key.
        Assert.True(SaveFileStore.Save("accountId", "real-account", next));
        Assert.Equal("real-account", SaveFileStore.Load("accountId", "", _oldInstall.Start(_session.Address)));
    }

    [Theory]
    [InlineData(Session.NoBus, Place.KeyFile)]
    [InlineData(Session.UnlockedStore, Place.SecretStore)]
    public void A_file_that_cannot_be_sealed_anew_keeps_its_password_and_the_key_made_for_it_is_taken_back(Session session, Place keyPlace)
    {
        // Only root can hand the folder to another user and back; CI runs the tests as root.
        if (!Environment.IsPrivilegedProcess)
        {
            // Without root the test returns early and counts as passed, not as skipped.
            return;
        }

        Assert.True(SaveFileStore.Save("accountId", "old-account", _oldInstall.StartLegacy()));
        var address = Open(session);
        // The wrapped source changes the folder's owner between making the key and sealing the
        // file, so the move fails at the point where a new key already exists.
        var folderTakenAway = new SaveFileSettings
        {
            FilePath = _oldInstall.SavePath,
            Password = InstallFolder.LegacyPassword,
            Log = _oldInstall.Engine.Log,
            KeySource = new AfterCreate(
                new InstallKeySource(new InstallKeyOptions { DataFolder = _oldInstall.Folder, BusAddress = address }),
                () => ChangeOwner(_oldInstall.Folder, "54321")),
        };

        Assert.Equal("old-account", SaveFileStore.Load("accountId", "", folderTakenAway));
        // Root could still write to the folder, so the failure comes from a check of its owner,
        // not from file permissions.
        Assert.Contains("belongs to user 54321", Assert.Single(_oldInstall.Errors), StringComparison.Ordinal);
        Assert.Equal(1, _oldInstall.KeyKindOnDisk());
        // Neither the store nor a key file may still hold the key that was made for the failed
        // move.
        Assert.Equal(Place.Password, KeyPlace(_oldInstall));
        Assert.Contains("could not be sealed anew", SaveFileStore.KeyInUse(folderTakenAway), StringComparison.Ordinal);

        // Had the key stayed, the next run would not trust the file; as it is, the next run moves it.
        ChangeOwner(_oldInstall.Folder, "0");
        Assert.Equal("old-account", SaveFileStore.Load("accountId", "", _oldInstall.Start(address)));
        Assert.Equal(2, _oldInstall.KeyKindOnDisk());
        Assert.Equal(keyPlace, KeyPlace(_oldInstall));
    }

    private static void ChangeOwner(string folder, string user)
    {
        // A numeric user id needs no matching account, and without a recursive option only the
        // folder itself changes owner.
        using var chown = System.Diagnostics.Process.Start("chown", [user, folder]);
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    /// <summary>
    /// Returns the address for the key source, or null for no bus. Call it at most once per test,
    /// since a second session would replace the first in the field and leave it undisposed.
    /// </summary>
    private string? Open(Session session)
    {
        switch (session)
        {
            case Session.NoBus:
                return null;
            case Session.DeadBus:
                // The random name gives a well-formed address with no socket behind it, so
                // connecting fails.
                return "unix:path=" + Path.Combine(Path.GetTempPath(), "porthole-no-bus-" + Guid.NewGuid().ToString("N"));
            case Session.BusWithoutStore:
                _session = new SecretServiceSession(withKeyring: false);
                return _session.Address;
            default:
                _session = new SecretServiceSession();
                // The keyring starts unlocked, so the locked case is made by locking it
                // afterwards.
                if (session == Session.LockedStore)
                {
                    _session.LockKeyring();
                }

                return _session.Address;
        }
    }

    private Place KeyPlace(InstallFolder install)
    {
        var inStore = _session?.Lookup(install.Attributes) is not null;
        var inFile = File.Exists(install.KeyFilePath);
        // A key in both places fails the test at once, since either answer would hide the other
        // copy.
        Assert.False(inStore && inFile, "The key is in the store and in a key file.");
        return inStore ? Place.SecretStore : inFile ? Place.KeyFile : Place.Password;
    }

    /// <summary>A key source that does something to the install right after it made a key.</summary>
    private sealed class AfterCreate(ISaveFileKeySource inner, Action action) : ISaveFileKeySource
    {
        public SaveFileKeyLookup Find() => inner.Find();

        public SaveFileKey Create(bool newInstall)
        {
            // The key must exist before the action runs, and the caller gets it only afterwards,
            // so the action takes effect before the key can be used.
            var made = inner.Create(newInstall);
            action();
            return made;
        }

        /// <summary>
        /// Passed on to the real source, so that taking the key back really removes it from the
        /// store or the folder.
        /// </summary>
        public void Forget(SaveFileKey key) => inner.Forget(key);
    }
}
