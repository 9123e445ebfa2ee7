/*
 * Covers the plain and the owner-scoped ways of saving, loading and deleting through Storage. An
 * owner adds its class name in front of the key, and several tests check one form by reading
 * through the other. Each call of NewStorage opens the fixture's file anew, so a second instance
 * stands for a restart. One test leaves the fixture's settings and builds them as the app does, to
 * look at the sealed file and its key.
 */
using AppModule.Utility;
using Porthole.SaveFile;
using Porthole.SaveFile.Tests;
using Xunit;

namespace Porthole.App.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly SaveFileFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The two owners carry no data, as just their class name matters to the key.
    /// </summary>
    private sealed class OwnerA;

    private sealed class OwnerB;

    private Storage NewStorage() => new(_fixture.Settings(), ".");

    [Fact]
    public void On_a_first_run_plain_and_owner_scoped_loads_give_the_default()
    {
        var storage = NewStorage();

        Assert.Equal("d", storage.Load("k", "d"));
        Assert.Equal("d", storage.Load(new OwnerA(), "k", "d"));
        Assert.False(storage.KeyExists(new OwnerA(), "k"));
    }

    [Fact]
    public void An_owner_scoped_key_is_the_class_name_the_separator_and_the_key_and_differs_from_the_plain_key()
    {
        var storage = NewStorage();

        storage.Save(new OwnerA(), "k", 5);

        Assert.Equal(0, storage.Load("k", 0));
        // The simple class name: no namespace, no enclosing class.
        Assert.Equal(5, storage.Load("OwnerA.k", 0));
        // Writing under the composed name and reading through the owner proves that both reach the
        // same entry, in this direction too.
        storage.Save("OwnerA.k", 6);
        Assert.Equal(6, storage.Load(new OwnerA(), "k", 0));
    }

    [Fact]
    public void Owners_of_one_class_share_a_key_and_owners_of_different_classes_do_not_collide()
    {
        var storage = NewStorage();

        storage.Save(new OwnerA(), "k", "a");
        storage.Save(new OwnerB(), "k", "b");

        // This is a different OwnerA object from the one that saved, so the value is found by
        // class and not by instance.
        Assert.Equal("a", storage.Load(new OwnerA(), "k", ""));
        Assert.Equal("b", storage.Load(new OwnerB(), "k", ""));
    }

    [Fact]
    public void Deleting_removes_only_the_key_named()
    {
        var storage = NewStorage();
        storage.Save(new OwnerA(), "k", true);
        storage.Save("k", true);

        storage.Delete(new OwnerA(), "k");

        Assert.False(storage.KeyExists(new OwnerA(), "k"));
        // With the key gone the load falls back to the default, false, although true was saved.
        Assert.False(storage.Load(new OwnerA(), "k", false));
        Assert.True(storage.Load("k", false));

        storage.Delete("k");
        // Read through a new instance, so the deletion must have reached the file.
        Assert.False(NewStorage().Load("k", false));
    }

    [Fact]
    public void Saved_values_come_back_after_a_restart()
    {
        var first = NewStorage();
        first.Save("plain", 1.5);
        first.Save(new OwnerA(), "owned", "text");

        var restarted = NewStorage();

        Assert.Equal(1.5, restarted.Load("plain", 0.0));
        Assert.Equal("text", restarted.Load(new OwnerA(), "owned", ""));
        Assert.True(restarted.KeyExists(new OwnerA(), "owned"));
    }

    [Fact]
    public void The_app_seals_its_file_with_the_installs_own_key_and_names_where_it_is_kept_but_never_the_key()
    {
        // With the secret store off the install's key goes to a file in the fixture's folder,
        // where the test can read it.
        var texts = new StorageSettings { FilePath = _fixture.FilePath, UseSecretStore = false };
        var keyFile = Path.Combine(_fixture.Folder, texts.KeyFileName);
        new Storage(Storage.SettingsFrom(texts, _fixture.Log), ".").Save("k", 7);

        // Not the password in the settings: the header says the install's key sealed it.
        Assert.Equal(2, File.ReadAllBytes(_fixture.FilePath)[6]);
        // A second Storage made from the same settings has to find the kept key again, or it could
        // not open the file.
        Assert.Equal(7, new Storage(Storage.SettingsFrom(texts, _fixture.Log), ".").Load("k", 0));

        var key = File.ReadAllText(keyFile).Trim();
        // Exactly one log line may name the key's place, although the settings were built twice.
        Assert.Equal($"Save file key: the key file {keyFile} (the secret store is not used)", Assert.Single(_fixture.AllLines, l => l.StartsWith("Save file key:", StringComparison.Ordinal)));
        // The key's own text must not appear in any line the fixture collected.
        Assert.DoesNotContain(_fixture.AllLines, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_owner_or_key_is_refused()
    {
        var storage = NewStorage();

        // The null-forgiving mark silences the compiler alone; the null still reaches the method
        // at run time.
        Assert.Throws<ArgumentNullException>(() => storage.Save(null!, "k", 1));
        Assert.Throws<ArgumentNullException>(() => storage.Load(new OwnerA(), null!, 1));
    }
}
