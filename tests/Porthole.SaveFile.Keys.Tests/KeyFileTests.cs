/*
 * Runs the key source without a session bus, where the install's key is kept in a file in the data
 * folder. Settings from InstallFolder.Start carry a new key source over the same folder, so a
 * later run knows only what is on disk. The tests check a newly made key file, then damage or
 * expose one after a save, plant one before the first save, and let twelve threads create one
 * together. A refused key file must stop loading and saving alike and stay untouched. One test
 * changes process-wide environment variables, hence the shared collection.
 */
namespace Porthole.SaveFile.Keys.Tests;

/// <summary>The key file of a session without a bus: private, made once, and never used when someone else may know its key.</summary>
[Collection(nameof(ProcessEnvironment))]
public sealed class KeyFileTests : IDisposable
{
    /// <summary>
    /// Mode 600, the base for the other modes here: adding group and other read gives 644, group
    /// read alone 640, other write 602, and user execute 700 for the folder.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with a folder
    /// that does not exist yet.
    /// </summary>
    private readonly InstallFolder _install = new();

    public void Dispose() => _install.Dispose();

    [Fact]
    public void Without_a_session_bus_the_key_is_a_file_only_its_owner_may_read()
    {
        // Both values are kept for the finally block, because the variables belong to the whole
        // process and would otherwise stay cleared for later tests.
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", null);
        try
        {
            // Unlike InstallFolder.Start, this sets neither a bus address nor a password: with the
            // variables cleared no bus can be found through them, and only the key source can
            // supply a key.
            var run = new SaveFileSettings
            {
                FilePath = _install.SavePath,
                Log = _install.Engine.Log,
                KeySource = new InstallKeySource(new InstallKeyOptions { DataFolder = _install.Folder }),
            };
            Assert.True(SaveFileStore.Save("accountId", "account-3", run));

            Assert.Equal(Private, File.GetUnixFileMode(_install.KeyFilePath));
            Assert.Equal(Private | UnixFileMode.UserExecute, File.GetUnixFileMode(_install.Folder));
            Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(_install.KeyFilePath).Trim()).Length);
            Assert.Equal(2, _install.KeyKindOnDisk());
            Assert.Equal($"the key file {_install.KeyFilePath} (there is no session bus)", SaveFileStore.KeyInUse(run));
            // A second key source with an empty password can open the save only by reading the key
            // back from the file.
            Assert.Equal("account-3", SaveFileStore.Load("accountId", "", _install.Start(busAddress: null, password: "")));
            Assert.Empty(_install.Errors);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", address);
            Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtime);
        }
    }

    [Theory]
    [InlineData("readable by others", "may be read or written by others (mode 644)")]
    [InlineData("readable by the group", "may be read or written by others (mode 640)")]
    [InlineData("writable by others", "may be read or written by others (mode 602)")]
    [InlineData("a symbolic link to the key", "is a symbolic link")]
    [InlineData("a folder", "is a folder")]
    [InlineData("no key", "does not hold a key")]
    [InlineData("a short key", "does not hold a key")]
    public void A_key_file_that_someone_else_may_know_leaves_the_save_as_it_is(string keyFile, string reason)
    {
        Assert.True(SaveFileStore.Save("accountId", "account-9", _install.Start(busAddress: null)));
        var sealedFile = File.ReadAllBytes(_install.SavePath);
        // This lies in the parent of the data folder, which InstallFolder.Dispose deletes too.
        var elsewhere = Path.Combine(Path.GetDirectoryName(_install.Folder)!, "copy.key");
        switch (keyFile)
        {
            case "readable by others":
                File.SetUnixFileMode(_install.KeyFilePath, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "readable by the group":
                File.SetUnixFileMode(_install.KeyFilePath, Private | UnixFileMode.GroupRead);
                break;
            case "writable by others":
                File.SetUnixFileMode(_install.KeyFilePath, Private | UnixFileMode.OtherWrite);
                break;
            case "a symbolic link to the key":
                // A move keeps mode 600 and the right key, so being a link is the only ground left
                // for refusing it.
                File.Move(_install.KeyFilePath, elsewhere);
                File.CreateSymbolicLink(_install.KeyFilePath, elsewhere);
                break;
            case "a folder":
                File.Delete(_install.KeyFilePath);
                Directory.CreateDirectory(_install.KeyFilePath);
                break;
            case "no key":
                // Overwriting an existing file leaves its mode at 600, so here and in the short
                // key case only the content is wrong.
                File.WriteAllText(_install.KeyFilePath, "not a key\n");
                break;
            default:
                // Valid Base64, but it decodes to 16 bytes where a key has 32.
                File.WriteAllText(_install.KeyFilePath, Convert.ToBase64String(new byte[16]) + "\n");
                break;
        }

        // Taken after the change, so the last assertion shows that the run neither repaired nor
        // replaced the key file.
        var before = Snapshot(_install.KeyFilePath);
        var run = _install.Start(busAddress: null);

        Assert.Equal("", SaveFileStore.Load("accountId", "", run));
        // Read before the Save below, so the single error is the one from Load.
        var error = Assert.Single(_install.Errors);
        Assert.Contains(_install.KeyFilePath, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // A save that went through here would replace a file whose contents this run could not
        // read.
        Assert.False(SaveFileStore.Save("accountId", "other", run));
        Assert.Equal(sealedFile, File.ReadAllBytes(_install.SavePath));
        Assert.Equal(before, Snapshot(_install.KeyFilePath));
    }

    [Fact]
    public void A_key_file_planted_where_others_could_read_it_never_seals_a_new_install()
    {
        Directory.CreateDirectory(_install.Folder);
        // The content has the full 32 bytes of a key, which leaves mode 604 as the reason for
        // refusal.
        File.WriteAllText(_install.KeyFilePath, Convert.ToBase64String(new byte[32]) + "\n");
        File.SetUnixFileMode(_install.KeyFilePath, Private | UnixFileMode.OtherRead);

        var run = _install.Start(busAddress: null);

        Assert.False(SaveFileStore.Save("accountId", "account-4", run));
        Assert.False(File.Exists(_install.SavePath));
        Assert.Contains("may be read or written by others", Assert.Single(_install.Errors), StringComparison.Ordinal);
        Assert.Equal(Convert.ToBase64String(new byte[32]) + "\n", File.ReadAllText(_install.KeyFilePath));
    }

    [Fact]
    public void Starts_that_make_the_key_at_the_same_moment_all_get_the_one_that_was_kept()
    {
        // Each thread writes only its own slot, so the array needs no lock, and the joins make all
        // slots visible to the assertions.
        var keys = new byte[12][];
        using var start = new Barrier(keys.Length);
        var threads = Enumerable.Range(0, keys.Length).Select(i => new Thread(() =>
        {
            var source = new InstallKeySource(new InstallKeyOptions { DataFolder = _install.Folder, BusAddress = null });
            // Every source looks before the barrier opens, so none can find a key that another
            // thread made; all twelve go on to Create.
            source.Find();
            start.SignalAndWait();
            keys[i] = source.Create(newInstall: true).Key;
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());

        var kept = Convert.FromBase64String(File.ReadAllText(_install.KeyFilePath).Trim());
        Assert.All(keys, key => Assert.Equal(kept, key));
        // The key file must be the only file left, so creating it may not leave temporary files
        // behind.
        Assert.Equal([InstallKeyOptions.DefaultKeyFileName], Directory.GetFiles(_install.Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Describes a path as text for comparison. Folders and links are told apart first, because a
    /// folder cannot be read as text and reading a link would show its target's content.
    /// </summary>
    private static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        return Directory.Exists(path) ? "folder"
            : info.LinkTarget is { } target ? "link to " + target
            : $"{File.GetUnixFileMode(path)} {File.ReadAllText(path)}";
    }
}
