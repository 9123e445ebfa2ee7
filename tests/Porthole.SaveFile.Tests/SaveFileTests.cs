/*
 * Checks SaveFileStore through real files in the fixture's folder, from the values a caller saves
 * down to the bytes of the file. What has been read and the derived key belong to a settings
 * object, so the tests play a restart by asking the fixture for new settings on the same path,
 * which forces a read from disk. The byte offsets used here follow one layout for an encrypted
 * file: 12 fixed header bytes, 16 of salt, 12 of nonce, then the tag and the contents. Failures
 * are observed through the fixture's collected errors and through OtherFiles, which shows what
 * lies beside the save file.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Porthole.SaveFile.Tests;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own fixture and Dispose ends it.
    /// </summary>
    private readonly SaveFileFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The generated equality compares Tags by reference, so a loaded copy never equals the saved
    /// one as a whole; the test compares the parts.
    /// </summary>
    public sealed record Profile(string Name, int Level, IReadOnlyList<string> Tags);

    [Fact]
    public void Every_value_type_comes_back_unchanged_after_a_restart()
    {
        // Quotes, a letter outside ASCII and a symbol must survive both the JSON escaping and the
        // text encoding.
        var profile = new Profile("Zoë \"quoted\" \u2603", 7, ["a", "b"]);
        var first = _fixture.Settings();
        Assert.True(SaveFileStore.Save("bool", true, first));
        Assert.True(SaveFileStore.Save("int", int.MinValue, first));
        Assert.True(SaveFileStore.Save("long", long.MaxValue, first));
        Assert.True(SaveFileStore.Save("float", 0.1f, first));
        // NaN and the infinities have no JSON number form, so they need handling of their own in
        // the store.
        Assert.True(SaveFileStore.Save("float.nan", float.NaN, first));
        Assert.True(SaveFileStore.Save("double", 1.0 / 3, first));
        Assert.True(SaveFileStore.Save("double.inf", double.NegativeInfinity, first));
        Assert.True(SaveFileStore.Save("string", "line\nbreak", first));
        Assert.True(SaveFileStore.Save("string.empty", string.Empty, first));
        Assert.True(SaveFileStore.Save("string.null", (string?)null, first));
        Assert.True(SaveFileStore.Save("record", profile, first));

        var restarted = _fixture.Settings();
        // Each default differs from the saved value, so a load that fell back to its default would
        // fail here.
        Assert.True(SaveFileStore.Load("bool", false, restarted));
        Assert.Equal(int.MinValue, SaveFileStore.Load("int", 0, restarted));
        Assert.Equal(long.MaxValue, SaveFileStore.Load("long", 0L, restarted));
        Assert.Equal(0.1f, SaveFileStore.Load("float", 0f, restarted));
        Assert.True(float.IsNaN(SaveFileStore.Load("float.nan", 0f, restarted)));
        Assert.Equal(1.0 / 3, SaveFileStore.Load("double", 0d, restarted));
        Assert.Equal(double.NegativeInfinity, SaveFileStore.Load("double.inf", 0d, restarted));
        Assert.Equal("line\nbreak", SaveFileStore.Load("string", "d", restarted));
        Assert.Equal(string.Empty, SaveFileStore.Load("string.empty", "d", restarted));
        // A stored null is a value and not a missing key: the default "d" must not take its place.
        Assert.Null(SaveFileStore.Load<string?>("string.null", "d", restarted));
        var loaded = SaveFileStore.Load<Profile?>("record", null, restarted);
        Assert.NotNull(loaded);
        Assert.Equal((profile.Name, profile.Level), (loaded.Name, loaded.Level));
        Assert.Equal(profile.Tags, loaded.Tags);
        Assert.Empty(_fixture.Errors);
    }

    [Fact]
    public void Without_a_file_loads_give_the_default_and_create_nothing()
    {
        var settings = _fixture.Settings();

        Assert.Equal(42, SaveFileStore.Load("missing", 42, settings));
        Assert.False(SaveFileStore.KeyExists("missing", settings));
        // Deleting a key that is not there counts as success, and must not write an empty file to
        // say so.
        Assert.True(SaveFileStore.DeleteKey("missing", settings));

        Assert.False(File.Exists(_fixture.FilePath));
        Assert.Empty(_fixture.Errors);
    }

    [Fact]
    public void A_value_of_another_type_gives_the_default_and_one_error_but_keeps_the_file()
    {
        var settings = _fixture.Settings();
        SaveFileStore.Save("count", 5, settings);
        SaveFileStore.Save("name", "kept", settings);

        Assert.Equal("fallback", SaveFileStore.Load("count", "fallback", settings));
        // The stored 5 would fit in a long, but it was saved as an int and a load with another
        // type is refused rather than converted.
        Assert.Equal(-1L, SaveFileStore.Load("count", -1L, settings));

        // One error for each of the two mismatched loads, each naming the key.
        Assert.Equal(2, _fixture.Errors.Count);
        Assert.All(_fixture.Errors, e => Assert.StartsWith(SaveFileSettings.DefaultErrorLogPrefix + " Key 'count'", e, StringComparison.Ordinal));
        // New settings read the file again, so this shows that the mismatch left the value on disk
        // as well as in memory.
        Assert.Equal(5, SaveFileStore.Load("count", 0, _fixture.Settings()));
        Assert.Equal("kept", SaveFileStore.Load("name", "", _fixture.Settings()));
        // Nothing was moved aside: a wrong type concerns one key and does not make the file
        // unreadable.
        Assert.Empty(_fixture.OtherFiles());
    }

    [Fact]
    public void A_deleted_key_is_gone_now_and_after_a_restart()
    {
        var settings = _fixture.Settings();
        SaveFileStore.Save("a", 1, settings);
        SaveFileStore.Save("b", 2, settings);

        Assert.True(SaveFileStore.DeleteKey("a", settings));

        Assert.False(SaveFileStore.KeyExists("a", settings));
        // The default 0 differs from the deleted 1, so a value left in memory would show.
        Assert.Equal(0, SaveFileStore.Load("a", 0, settings));
        var restarted = _fixture.Settings();
        Assert.False(SaveFileStore.KeyExists("a", restarted));
        Assert.True(SaveFileStore.KeyExists("b", restarted));
    }

    [Fact]
    public void Deleting_the_last_key_removes_the_file_and_a_restart_finds_nothing()
    {
        var settings = _fixture.Settings();
        SaveFileStore.Save("a", 1, settings);
        SaveFileStore.Save("b", 2, settings);

        Assert.True(SaveFileStore.DeleteKey("a", settings));
        // Key b is still stored, so the file has to stay until the second delete.
        Assert.True(File.Exists(_fixture.FilePath));
        Assert.True(SaveFileStore.DeleteKey("b", settings));

        Assert.False(File.Exists(_fixture.FilePath));
        Assert.Empty(_fixture.OtherFiles());
        Assert.Equal(0, SaveFileStore.Load("b", 0, _fixture.Settings()));
        Assert.Empty(_fixture.Errors);
    }

    [Fact]
    public async Task A_preload_reads_the_file_and_derives_the_key_off_the_calling_thread_once()
    {
        // Saved through other settings, so that the ones under test start with nothing read and no
        // key derived.
        SaveFileStore.Save("k", "v", _fixture.Settings());
        var settings = _fixture.Settings();
        // Taken before the await, because the test may go on another thread afterwards.
        var caller = Environment.CurrentManagedThreadId;

        // The limit turns a preload that hangs into a TimeoutException instead of a test run that
        // never ends.
        await SaveFileStore.Preload(settings).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal("v", SaveFileStore.Load("k", "d", settings));
        // Counted after the load, so a load that ignored the preload and derived the key again
        // would give 2.
        Assert.Equal(1, settings.State.KeyDerivations);
        Assert.NotEqual(caller, settings.State.LastDerivationThreadId);
    }

    [Fact]
    public void Loads_are_served_from_memory_once_the_file_is_read()
    {
        var settings = _fixture.Settings();
        SaveFileStore.Save("k", "v", settings);

        // With the file gone, "v" can come only from memory; reading the disk again would give
        // "d".
        File.Delete(_fixture.FilePath);

        Assert.Equal("v", SaveFileStore.Load("k", "d", settings));
    }

    [Fact]
    public void The_key_is_derived_once_per_settings_and_every_write_has_a_fresh_nonce()
    {
        var settings = _fixture.Settings();
        SaveFileStore.Save("k", "same", settings);
        var firstFile = File.ReadAllBytes(_fixture.FilePath);
        // With the first save this makes 21 writes under one derived key.
        for (var i = 0; i < 20; i++)
        {
            SaveFileStore.Save("k", "same", settings);
        }

        var lastFile = File.ReadAllBytes(_fixture.FilePath);

        Assert.Equal(1, settings.State.KeyDerivations);
        // Same header (salt included), different nonce, and so different cipher text of the same contents.
        Assert.Equal(firstFile.AsSpan(0, 28).ToArray(), lastFile.AsSpan(0, 28).ToArray());
        // Bytes 28 to 39 are the nonce. Key, salt and contents stay the same between saves, so
        // only the nonce can make two writes differ.
        Assert.NotEqual(firstFile.AsSpan(28, 12).ToArray(), lastFile.AsSpan(28, 12).ToArray());
        Assert.NotEqual(firstFile[40..], lastFile[40..]);
    }

    [Fact]
    public void With_default_settings_the_file_is_encrypted_with_600000_iterations_and_private_to_the_owner()
    {
        // Built by hand to leave Encryption and the iteration count at their defaults. The folder
        // "new" does not exist yet, so the save has to create it, and its access rights are
        // checked below.
        var settings = new SaveFileSettings
        {
            FilePath = Path.Combine(_fixture.Folder, "new", "default.save"),
            Password = SaveFileFixture.Password,
            Log = _fixture.Log,
        };

        Assert.True(SaveFileStore.Save("secret", "plain-text-marker", settings));

        var file = File.ReadAllBytes(settings.FilePath);
        Assert.Equal("PHSV"u8.ToArray(), file[..4]);
        // Bytes 4 to 7 are the format version, the encryption, the key derivation and the salt
        // length.
        Assert.Equal([1, (byte)SaveFileEncryption.Aes, 1, 16], file[4..8]);
        Assert.Equal(SaveFileSettings.DefaultIterations, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8)));
        Assert.DoesNotContain("plain-text-marker", Encoding.UTF8.GetString(file), StringComparison.Ordinal);
        // A second settings object without a log or an iteration count reads the value back from
        // the file.
        Assert.Equal("plain-text-marker", SaveFileStore.Load("secret", "", new SaveFileSettings
        {
            FilePath = settings.FilePath,
            Password = SaveFileFixture.Password,
        }));
        // Unix modes do not exist on Windows, where GetUnixFileMode throws. The folder needs the
        // execute bit as well, since without it its owner could not reach the files inside.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settings.FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(Path.GetDirectoryName(settings.FilePath)!));
        }
    }

    [Fact]
    public void A_plain_file_holds_its_contents_as_text_and_a_restart_reads_every_value_back()
    {
        // Each call returns new settings, which is what makes the later loads restarts. No
        // password is given: a plain file does not need one.
        SaveFileSettings Plain() => new()
        {
            FilePath = _fixture.FilePath,
            Encryption = SaveFileEncryption.None,
            Log = _fixture.Log,
            TimeProvider = _fixture.Clock,
        };
        var first = Plain();
        Assert.True(SaveFileStore.Save("name", "plain-text-marker", first));
        Assert.True(SaveFileStore.Save("count", 1000, first));

        var file = File.ReadAllBytes(_fixture.FilePath);
        // After the version and the encryption come no key derivation, no salt, and an iteration
        // count of zero in four bytes.
        Assert.Equal([1, (byte)SaveFileEncryption.None, 0, 0, 0, 0, 0, 0], file[4..12]);
        Assert.Contains("plain-text-marker", Encoding.UTF8.GetString(file), StringComparison.Ordinal);

        var restarted = Plain();
        Assert.Equal("plain-text-marker", SaveFileStore.Load("name", "", restarted));
        Assert.Equal(1000, SaveFileStore.Load("count", 0, restarted));
        Assert.Empty(_fixture.Errors);

        // The checksum covers the plain contents: a changed digit still reads as valid JSON, yet the file is refused.
        var damaged = (byte[])file.Clone();
        // Searches from the end to hit the digits in the contents. It turns 1000 into 9000, so a
        // reader that skipped the checksum would return 9000 instead of the default 0.
        damaged[file.AsSpan().LastIndexOf("1000"u8)] = (byte)'9';
        File.WriteAllBytes(_fixture.FilePath, damaged);
        Assert.Equal(0, SaveFileStore.Load("count", 0, Plain()));
        Assert.Contains("checksum", Assert.Single(_fixture.Errors), StringComparison.Ordinal);
        // The refused file is kept aside byte for byte.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(_fixture.Folder, Assert.Single(_fixture.OtherFiles()))));
    }

    [Theory]
    // Encryption, salt length, iterations, and whether a reader takes the header. AES wants PBKDF2 with a 16-byte
    // salt and 1 to 10,000,000 iterations; a plain file wants no key derivation at all.
    [InlineData(SaveFileEncryption.Aes, 16, 1, true)]
    [InlineData(SaveFileEncryption.Aes, 16, SaveFileSettings.MaxIterations, true)]
    [InlineData(SaveFileEncryption.Aes, 16, SaveFileSettings.MaxIterations + 1, false)]
    [InlineData(SaveFileEncryption.Aes, 16, 0, false)]
    [InlineData(SaveFileEncryption.Aes, 16, -1, false)]
    [InlineData(SaveFileEncryption.Aes, 16, int.MinValue, false)]
    [InlineData(SaveFileEncryption.Aes, 15, 1000, false)]
    [InlineData(SaveFileEncryption.None, 0, 0, true)]
    [InlineData(SaveFileEncryption.None, 0, 1, false)]
    [InlineData(SaveFileEncryption.None, 16, 0, false)]
    public void A_header_is_read_only_with_the_key_derivation_its_encryption_calls_for(SaveFileEncryption encryption, int saltLength, int iterations, bool accepted)
    {
        var aes = encryption == SaveFileEncryption.Aes;
        // Long enough for each part that the header announces plus four bytes of contents, so a
        // refusal is due to the header's values and not to a short file.
        var file = new byte[12 + saltLength + (aes ? SaveFileFormat.NonceBytes : 0) + SaveFileFormat.TagBytes + 4];
        "PHSV"u8.CopyTo(file);
        file[4] = SaveFileFormat.Version;
        file[5] = (byte)encryption;
        file[6] = (byte)(aes ? 1 : 0);
        file[7] = (byte)saltLength;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), iterations);
        file.AsSpan(12, saltLength).Fill(0x5A);

        if (accepted)
        {
            // The tag and contents are still zeros, so acceptance here concerns the header alone;
            // no key is derived, which keeps the case with the highest iteration count quick.
            var header = SaveFileFormat.ReadHeader(file);
            Assert.Equal((encryption, iterations, saltLength), (header.Encryption, header.Iterations, header.Salt.Length));
        }
        else
        {
            Assert.Throws<SaveFileFormatException>(() => SaveFileFormat.ReadHeader(file));
        }
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below, which throws for a name it does
    /// not know.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "flipped byte in the header",
        "flipped byte in the nonce",
        "flipped byte in the tag",
        "flipped byte in the contents",
        "truncated",
        "truncated inside the header",
        "wrong password",
        "plain file where an encrypted one is expected",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_defaults_is_kept_aside_and_logs_one_error(string damage)
    {
        SaveFileStore.Save("count", 9, _fixture.Settings());
        SaveFileStore.Save("name", "Ada", _fixture.Settings());
        var good = File.ReadAllBytes(_fixture.FilePath);
        var password = SaveFileFixture.Password;
        // Index 9 lies in the iteration count, where the flipped bit changes the number by 16384;
        // 30 lies in the nonce, 45 in the tag, and the third byte from the end in the contents.
        // Ten bytes stop halfway through the iteration count.
        byte[] bad = damage switch
        {
            "flipped byte in the header" => Flip(good, 9),
            "flipped byte in the nonce" => Flip(good, 30),
            "flipped byte in the tag" => Flip(good, 45),
            "flipped byte in the contents" => Flip(good, good.Length - 3),
            "truncated" => good[..^5],
            "truncated inside the header" => good[..10],
            "wrong password" => good,
            "plain file where an encrypted one is expected" => PlainFile(),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        // Here the bytes stay intact and only the settings differ; the store must treat this like
        // damage.
        if (damage == "wrong password")
        {
            password = "another-password";
        }

        File.WriteAllBytes(_fixture.FilePath, bad);
        var settings = _fixture.Settings(password);

        // Three calls follow but only one error is expected, so the failed read has to be
        // remembered and not repeated.
        Assert.Equal(-1, SaveFileStore.Load("count", -1, settings));
        Assert.Equal("none", SaveFileStore.Load("name", "none", settings));
        Assert.False(SaveFileStore.KeyExists("count", settings));

        var error = Assert.Single(_fixture.Errors);
        Assert.StartsWith(SaveFileSettings.DefaultErrorLogPrefix, error, StringComparison.Ordinal);
        // Neither the real password nor the one tried may reach the log, in errors or in any other
        // line.
        Assert.DoesNotContain(SaveFileFixture.Password, error, StringComparison.Ordinal);
        Assert.DoesNotContain(password, string.Join('\n', _fixture.AllLines), StringComparison.Ordinal);
        var aside = Assert.Single(_fixture.OtherFiles());
        // The time in the name comes from the fixture's clock, which is why an exact name can be
        // expected.
        Assert.Equal("test.save.unreadable-20261229T213015Z", aside);
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(_fixture.Folder, aside)));
        // The file was moved and not copied, which leaves its path free for the next save.
        Assert.False(File.Exists(_fixture.FilePath));

        // The next save starts a new file that the next run reads.
        Assert.True(SaveFileStore.Save("count", 10, settings));
        Assert.Equal(10, SaveFileStore.Load("count", 0, _fixture.Settings(password)));
        // Still the one error from the first read: neither the new save nor the reload adds
        // another.
        Assert.Single(_fixture.Errors);
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_overwrite_the_first_one_kept_aside()
    {
        // Both files end before a header is complete, and their last bytes differ so that the two
        // can be told apart.
        File.WriteAllBytes(_fixture.FilePath, [.. "PHSV"u8, 1, 2, 3]);
        SaveFileStore.Load("k", 0, _fixture.Settings());
        File.WriteAllBytes(_fixture.FilePath, [.. "PHSV"u8, 4, 5, 6]);
        SaveFileStore.Load("k", 0, _fixture.Settings());

        // Both names carry the same second, so the later file gets the suffix -1.
        Assert.Equal(["test.save.unreadable-20261229T213015Z", "test.save.unreadable-20261229T213015Z-1"], _fixture.OtherFiles());
        Assert.Equal([.. "PHSV"u8, 1, 2, 3], File.ReadAllBytes(Path.Combine(_fixture.Folder, "test.save.unreadable-20261229T213015Z")));
    }

    [Fact]
    public void A_failed_write_is_reported_keeps_the_old_file_and_the_value_in_memory()
    {
        var settings = _fixture.Settings();
        SaveFileStore.Save("k", "old", settings);
        var before = File.ReadAllBytes(_fixture.FilePath);

        // A folder where the file must go is not written over (the file itself is set aside meanwhile).
        var aside = _fixture.FilePath + ".aside";
        File.Move(_fixture.FilePath, aside);
        Directory.CreateDirectory(_fixture.FilePath);
        // The result is false because nothing reached the disk, although the new value stays in
        // memory.
        Assert.False(SaveFileStore.Save("k", "new", settings));
        var error = Assert.Single(_fixture.Errors);
        Assert.StartsWith($"{SaveFileSettings.DefaultErrorLogPrefix} {_fixture.FilePath} is a folder", error, StringComparison.Ordinal);
        Assert.EndsWith("The change is kept in memory only.", error, StringComparison.Ordinal);
        // Only the file this test moved is there, so the failed save left no temporary file of its
        // own.
        Assert.Equal(["test.save.aside"], _fixture.OtherFiles());
        Directory.Delete(_fixture.FilePath);
        File.Move(aside, _fixture.FilePath);

        Assert.Equal(before, File.ReadAllBytes(_fixture.FilePath));
        Assert.Equal("new", SaveFileStore.Load("k", "", settings));
        // The settings that failed to write hold "new", while a restart still finds "old" on disk.
        Assert.Equal("old", SaveFileStore.Load("k", "", _fixture.Settings()));

        // A save writes all the values in memory and not just its own key, so this one also
        // carries the earlier "new" to disk.
        Assert.True(SaveFileStore.Save("other", 1, settings));
        Assert.Equal("new", SaveFileStore.Load("k", "", _fixture.Settings()));
    }

    /// <summary>
    /// An object that refers to itself cannot be written as JSON, which gives Save a value it has
    /// to refuse.
    /// </summary>
    private sealed class Cycle
    {
        public Cycle? Next { get; set; }
    }

    [Fact]
    public void Bad_input_is_refused_with_a_clear_error_and_changes_nothing()
    {
        var settings = _fixture.Settings();
        SaveFileStore.Save("k", 1, settings);
        var cycle = new Cycle();
        cycle.Next = cycle;

        var unserialisable = Assert.Throws<ArgumentException>(() => SaveFileStore.Save("k", cycle, settings));
        Assert.Contains(nameof(Cycle), unserialisable.Message, StringComparison.Ordinal);
        // The refused value must not have replaced the earlier one in memory.
        Assert.Equal(1, SaveFileStore.Load("k", 0, settings));
        Assert.Throws<ArgumentNullException>(() => SaveFileStore.Save<int>(null!, 1, settings));

        var noPassword = new SaveFileSettings { FilePath = _fixture.FilePath, Password = "" };
        // A missing password is a mistake of the caller, so the load throws; a damaged file is
        // logged and gives the default instead.
        var error = Assert.Throws<ArgumentException>(() => SaveFileStore.Load("k", 0, noPassword));
        Assert.Contains("password", error.Message, StringComparison.Ordinal);
        // Settings may be written to a log as text, so their text form must leave the password
        // out.
        Assert.DoesNotContain(SaveFileFixture.Password, new SaveFileSettings { Password = SaveFileFixture.Password }.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Inverts a single bit, so the byte is sure to change, and works on a copy because the caller
    /// still needs the good bytes.
    /// </summary>
    private static byte[] Flip(byte[] file, int index)
    {
        var copy = (byte[])file.Clone();
        copy[index] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// Returns the bytes of a valid unencrypted file. It is made in a folder of its own that is
    /// deleted again, so that OtherFiles later shows only the file kept aside. Its count of 1000
    /// would appear in the load if the store accepted it.
    /// </summary>
    private byte[] PlainFile()
    {
        var plainPath = Path.Combine(_fixture.Folder, "plain", "p.save");
        var plain = new SaveFileSettings { FilePath = plainPath, Encryption = SaveFileEncryption.None };
        SaveFileStore.Save("count", 1000, plain);
        var bytes = File.ReadAllBytes(plainPath);
        Directory.Delete(Path.GetDirectoryName(plainPath)!, recursive: true);
        return bytes;
    }
}
