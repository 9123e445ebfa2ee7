/*
 * Each test arranges something at or around the save path, takes a snapshot of the folder, calls
 * Load, Save or DeleteKey, and compares the folder with the snapshot. Put makes the foreign
 * objects, and the fixture's log supplies the error lines. A new settings object stands for a
 * fresh run of the app, so tests create one after the arrangement, except where a file changes
 * under a run already in progress. The snapshot has to come after the last arranging step and
 * before the first call under test.
 */
using Porthole.TestSupport;
using Xunit;

namespace Porthole.SaveFile.Tests;

/// <summary>
/// What the save file does with whatever it finds at its path. It reads, replaces, moves aside or removes only a
/// save file of its own in a folder of the user's own; anything else is left exactly as it was, as is a save file it
/// cannot read. In every case the user keeps the file, gets one line that says what is there, and no save lands on it.
/// </summary>
public sealed class SaveFilePlaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and an empty log.
    /// </summary>
    private readonly SaveFileFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>What is put at the save file's place, and the words of the line that names it.</summary>
    public static TheoryData<string, string> NotSaveFiles()
    {
        var cases = new TheoryData<string, string>
        {
            { "another program's file", "is not a save file of this app" },
            { "a file of the save's own JSON without its header", "is not a save file of this app" },
            { "an empty file", "is not a save file of this app" },
            { "a FIFO", "is a FIFO (named pipe), not a save file" },
            { "a socket", "is a socket, not a save file" },
            { "a link to another file", "is a symbolic link" },
            { "a link to a save file", "is a symbolic link" },
            { "a link to nothing", "is a symbolic link" },
            { "a folder", "is a folder, not a save file" },
        };
        // The device case is added only where the process is able to make one, so the number of
        // cases differs between machines.
        if (NonRegularFiles.CanMakeDevices)
        {
            cases.Add("a device", "is a character device, not a save file");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(NotSaveFiles))]
    public void Anything_but_a_save_file_at_the_path_is_left_as_it_is_with_one_line_and_no_save_lands_on_it(string thing, string words)
    {
        Put(thing, _fixture.FilePath);
        // Whatever a link leads to lies in this folder too, so a write through the link would also
        // change the snapshot.
        var before = PathSnapshot.Of(_fixture.Folder);
        var settings = _fixture.Settings();

        // The default -1 differs from what the arranged files hold: the plain JSON has count 1 and
        // the linked save has count 5, so reading either of them would show.
        Assert.Equal(-1, SaveFileStore.Load("count", -1, settings));
        Assert.False(SaveFileStore.Save("count", 10, settings));
        Assert.False(SaveFileStore.Save("other", 11, settings));

        Assert.Equal(before, PathSnapshot.Of(_fixture.Folder));
        Assert.Contains(words, _fixture.Errors[0], StringComparison.Ordinal);
        Assert.Contains(_fixture.FilePath, _fixture.Errors[0], StringComparison.Ordinal);
        // One load and two saves give three lines, one for each refused call; the first, checked
        // above, comes from the load.
        Assert.Equal(3, _fixture.Errors.Count);
    }

    /// <summary>
    /// Each pair is an object for Put and the change to try; any word but "save" makes the test
    /// delete the key.
    /// </summary>
    public static TheoryData<string, string> LaterArrivals => new()
    {
        { "another program's file", "save" },
        { "another program's file", "delete the last key" },
        { "a FIFO", "save" },
        { "a link to another file", "save" },
        { "a link to another file", "delete the last key" },
    };

    [Theory]
    [MemberData(nameof(LaterArrivals))]
    public void What_comes_to_be_at_the_path_after_the_file_was_read_is_not_written_over_nor_removed(string thing, string change)
    {
        var settings = _fixture.Settings();
        // This settings object is used again for the later change, so the store has already had
        // its own file at the path when the object there is swapped.
        Assert.True(SaveFileStore.Save("count", 1, settings));
        File.Delete(_fixture.FilePath);
        Put(thing, _fixture.FilePath);
        var before = PathSnapshot.Of(_fixture.Folder);

        // "count" is the only key, so deleting it leaves nothing to keep in the file.
        var done = change == "save" ? SaveFileStore.Save("count", 2, settings) : SaveFileStore.DeleteKey("count", settings);

        Assert.False(done);
        Assert.Equal(before, PathSnapshot.Of(_fixture.Folder));
        Assert.Contains(_fixture.FilePath, Assert.Single(_fixture.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks the exception that the test's ReadBytes throws, and the second is what
    /// the log must say about it.
    /// </summary>
    public static TheoryData<string, string> ReadFailures => new()
    {
        { "permission", "may not be read (permission denied)" },
        { "disk", "cannot be read because of a disk or system error (Input/output error" },
    };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void A_save_file_that_cannot_be_read_is_not_taken_for_damage_stays_in_place_and_is_not_written_over(string failure, string words)
    {
        // The two values are saved by separate runs, so the second save has to read the file and
        // keep the first value.
        Assert.True(SaveFileStore.Save("consentGiven", true, _fixture.Settings()));
        Assert.True(SaveFileStore.Save("accountId", "acc-7", _fixture.Settings()));
        var before = PathSnapshot.Of(_fixture.Folder);
        // Apart from ReadBytes, these are the fixture's own settings. The file on disk stays
        // healthy and only the reading fails, which lets the test run as any user and without a
        // broken disk.
        var settings = new SaveFileSettings
        {
            FilePath = _fixture.FilePath,
            Password = SaveFileFixture.Password,
            Iterations = SaveFileFixture.FastIterations,
            Log = _fixture.Log,
            TimeProvider = _fixture.Clock,
            ReadBytes = path => throw (failure == "permission"
                ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
                : new IOException($"Input/output error : '{path}'", 5)),
        };

        // The file holds true, so false here is the caller's default. Had the next line's save
        // gone through, the user's consent would be lost, and the load at the end would show it.
        Assert.False(SaveFileStore.Load("consentGiven", false, settings));
        Assert.False(SaveFileStore.Save("consentGiven", false, settings));
        Assert.False(SaveFileStore.Save("accountId", "acc-8", settings));

        Assert.Equal(before, PathSnapshot.Of(_fixture.Folder));
        Assert.Contains(words, _fixture.Errors[0], StringComparison.Ordinal);
        // Moving aside is for damaged content; a failed read says nothing about the content, so
        // the file keeps its place.
        Assert.Contains("not moved aside", _fixture.Errors[0], StringComparison.Ordinal);

        // Once it can be read again, everything is still there.
        Assert.True(SaveFileStore.Load("consentGiven", false, _fixture.Settings()));
        Assert.Equal("acc-7", SaveFileStore.Load("accountId", "", _fixture.Settings()));
    }

    [Fact]
    public void A_save_file_of_mode_000_stays_in_place_with_its_values_where_permissions_apply()
    {
        // Root reads any file whatever its mode; the app's own run drops that right to check it (see the desktop tests).
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            return;
        }

        Assert.True(SaveFileStore.Save("consentGiven", true, _fixture.Settings()));
        // The mode is changed before the snapshot, so the comparison is made against the file as
        // the store finds it.
        File.SetUnixFileMode(_fixture.FilePath, UnixFileMode.None);
        var before = PathSnapshot.Of(_fixture.Folder);
        var settings = _fixture.Settings();

        Assert.False(SaveFileStore.Load("consentGiven", false, settings));
        Assert.False(SaveFileStore.Save("consentGiven", false, settings));

        Assert.Equal(before, PathSnapshot.Of(_fixture.Folder));
        Assert.Contains("may not be read (permission denied)", _fixture.Errors[0], StringComparison.Ordinal);
        // The owner gets the rights back only after the comparison, to show that the value was
        // still in the file.
        File.SetUnixFileMode(_fixture.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.True(SaveFileStore.Load("consentGiven", false, _fixture.Settings()));
    }

    [Fact]
    public void A_damaged_save_file_that_cannot_be_moved_aside_stays_in_place_and_no_later_save_replaces_it()
    {
        // The name leaves room for the save's temporary files but not for the name a damaged file is moved aside to.
        var path = Path.Combine(_fixture.Folder, new string('s', 227) + ".save");
        // The name has 227 + 5 = 232 characters, so the usual Linux limit of 255 bytes leaves 23
        // for a suffix. This first save must succeed, or there would be no file to damage.
        var first = new SaveFileSettings { FilePath = path, Password = SaveFileFixture.Password, Iterations = SaveFileFixture.FastIterations, Log = _fixture.Log };
        Assert.True(SaveFileStore.Save("count", 9, first));
        var damaged = File.ReadAllBytes(path);
        // Flipping one bit near the end keeps the length and the beginning, so the file still
        // looks like a save file but its content no longer passes the check.
        damaged[^3] ^= 0x40;
        File.WriteAllBytes(path, damaged);
        var before = PathSnapshot.Of(_fixture.Folder);
        var settings = new SaveFileSettings { FilePath = path, Password = SaveFileFixture.Password, Iterations = SaveFileFixture.FastIterations, Log = _fixture.Log, TimeProvider = _fixture.Clock };

        Assert.Equal(-1, SaveFileStore.Load("count", -1, settings));
        Assert.False(SaveFileStore.Save("count", 10, settings));
        Assert.False(SaveFileStore.Save("other", 1, settings));

        Assert.Equal(before, PathSnapshot.Of(_fixture.Folder));
        Assert.Contains("Moving it aside failed", _fixture.Errors[0], StringComparison.Ordinal);
        // The first line reports the failed move; the ones after it come from the saves, which are
        // refused because the damaged file is still there.
        Assert.All(_fixture.Errors.Skip(1), e => Assert.Contains("is not written over", e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_file_in_a_folder_of_another_user_is_neither_read_nor_written()
    {
        string folder;
        // Only a privileged process can give a folder away, so other users test against a folder
        // that already belongs to someone else.
        if (Environment.IsPrivilegedProcess)
        {
            folder = Path.Combine(_fixture.Folder, "theirs");
            Directory.CreateDirectory(folder);
            // Saved before chown, while the folder is still the process's own. It holds count 9,
            // so a load that read it would not give -1.
            SaveFileStore.Save("count", 9, new SaveFileSettings { FilePath = Path.Combine(folder, "test.save"), Password = SaveFileFixture.Password, Iterations = SaveFileFixture.FastIterations });
            NonRegularFiles.Run("chown", "-R", "65534:65534", folder);
        }
        else
        {
            // The root folder belongs to root.
            folder = "/";
        }

        var path = Path.Combine(folder, "test.save");
        // For "/" only the kind is compared, as other programs may change what is in it; the
        // test's own folder is compared with its content.
        var before = PathSnapshot.KindOf(folder) + string.Join('\n', Environment.IsPrivilegedProcess ? PathSnapshot.Of(folder) : []);
        var settings = new SaveFileSettings { FilePath = path, Password = SaveFileFixture.Password, Iterations = SaveFileFixture.FastIterations, Log = _fixture.Log };

        Assert.Equal(-1, SaveFileStore.Load("count", -1, settings));
        Assert.False(SaveFileStore.Save("count", 10, settings));

        Assert.Equal(before, PathSnapshot.KindOf(folder) + string.Join('\n', Environment.IsPrivilegedProcess ? PathSnapshot.Of(folder) : []));
        Assert.Contains("which belongs to user", _fixture.Errors[0], StringComparison.Ordinal);
        // The counterpart: null means no problem, so the same check accepts the fixture's own
        // folder, even with no file there yet.
        Assert.Null(SaveFilePlace.Problem(_fixture.FilePath));
    }

    /// <summary>Makes <paramref name="thing"/> at <paramref name="path"/>; what a link leads to lies beside it.</summary>
    private void Put(string thing, string path)
    {
        var victim = Path.Combine(_fixture.Folder, "victim.txt");
        switch (thing)
        {
            case "another program's file":
                File.WriteAllText(path, "root:x:0:0:root:/root:/bin/bash\n");
                break;
            case "a file of the save's own JSON without its header":
                File.WriteAllText(path, "{\"count\":{\"t\":\"Int\",\"v\":1}}");
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            case "a FIFO":
                NonRegularFiles.MakeFifo(path);
                break;
            case "a socket":
                NonRegularFiles.MakeSocket(path);
                break;
            case "a device":
                NonRegularFiles.MakeNullDevice(path);
                break;
            case "a link to another file":
                File.WriteAllText(victim, "the user's own notes");
                File.CreateSymbolicLink(path, victim);
                break;
            case "a link to a save file":
                var other = Path.Combine(_fixture.Folder, "other.save");
                // Sealed with the password the test uses, so a store that followed the link could
                // open it; only the link itself gives a reason to refuse.
                SaveFileStore.Save("count", 5, new SaveFileSettings { FilePath = other, Password = SaveFileFixture.Password, Iterations = SaveFileFixture.FastIterations });
                File.CreateSymbolicLink(path, other);
                break;
            case "a link to nothing":
                // The target is never made, so a save that followed the link would create it and
                // change the snapshot.
                File.CreateSymbolicLink(path, Path.Combine(_fixture.Folder, "nothing-here"));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            default:
                // A misspelled case name fails here instead of testing an empty path.
                throw new ArgumentOutOfRangeException(nameof(thing), thing, null);
        }
    }
}
