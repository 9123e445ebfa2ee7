/*
 * Checks that SingleInstanceLock lets one holder at a time have a data folder: TryAcquire gives a
 * lock, gives null while another holder has it, and throws when something other than a lock file
 * is in its place. The cases cover a second try in the same process, a holder in a child process
 * that is killed, a lock file removed or replaced while open, and a full disk. The tests act on
 * real files in the fixture's folder, and some need Unix tools or root.
 */
using Porthole.TestSupport;
using Xunit;

namespace Porthole.SaveFile.Tests;

/// <summary>The data folder's single-instance lock, in one process and across processes.</summary>
[Collection(nameof(ChildProcesses))]
public sealed class SingleInstanceLockTests : IDisposable
{
    private readonly SaveFileFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_second_acquire_is_refused_while_the_first_is_held_and_succeeds_after_it_is_disposed()
    {
        // None of these folders exists, so the lock has to create the whole chain.
        var folder = Path.Combine(_fixture.Folder, "not", "made", "yet");

        var first = SingleInstanceLock.TryAcquire(folder);

        Assert.NotNull(first);
        Assert.Equal(Path.Combine(folder, SingleInstanceLock.DefaultFileName), first.FilePath);
        // Refused even within one process, so the lock belongs to its holder object and not to the
        // process.
        Assert.Null(SingleInstanceLock.TryAcquire(folder));
        first.Dispose();
        using var second = SingleInstanceLock.TryAcquire(folder);
        Assert.NotNull(second);
    }

    [Theory]
    [InlineData("kept", true)]
    [InlineData("removed", false)]
    [InlineData("replaced by a new file", false)]
    [InlineData("replaced by a link to itself", false)]
    public void A_lock_taken_on_a_file_that_is_no_longer_at_its_path_is_known_as_such(string change, bool stillNamed)
    {
        // A holder that forgets its user removes the lock file while it holds it; a launch that opened the old file
        // just before must not take that file's lock for the data folder's.
        var path = Path.Combine(_fixture.Folder, SingleInstanceLock.DefaultFileName);
        File.WriteAllText(path, "1\n");
        // Sharing Delete lets the file be removed or renamed while it is open, which Windows would
        // otherwise refuse.
        using var opened = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        var aside = path + ".aside";
        // "kept" has no case on purpose: the path still leads to the opened file.
        switch (change)
        {
            case "removed":
                File.Delete(path);
                break;
            case "replaced by a new file":
                File.Move(path, aside);
                File.WriteAllText(path, "2\n");
                break;
            // Following the link leads to the very file that is open, yet the expected answer is
            // false: a link at the path does not count as the file.
            case "replaced by a link to itself":
                File.Move(path, aside);
                File.CreateSymbolicLink(path, aside);
                break;
        }

        Assert.Equal(stillNamed, Porthole.Files.OwnFile.StillNames(opened, path));
    }

    [Fact]
    public void A_lock_file_removed_by_its_holder_leaves_the_next_launch_its_own_lock_and_one_only()
    {
        var first = SingleInstanceLock.TryAcquire(_fixture.Folder)!;
        // Deleted before the lock is let go, the order in which a holder removes its own file;
        // Dispose then has to cope with the missing file.
        File.Delete(first.FilePath);
        first.Dispose();

        using var second = SingleInstanceLock.TryAcquire(_fixture.Folder);
        Assert.NotNull(second);
        // The new lock must sit on a file at the path, or a third launch would create another file
        // and get a lock too.
        Assert.True(File.Exists(second.FilePath));
        Assert.Null(SingleInstanceLock.TryAcquire(_fixture.Folder));
    }

    [Fact]
    public void Another_process_holding_the_lock_excludes_this_one_until_it_is_killed_even_if_its_child_lives_on()
    {
        // The holder starts a process that outlives it, as the app's browser may after a crash.
        using var holder = CrashChildProcess.Start("lock", _fixture.Folder, "sleep", "60");
        // The line reads "held" followed by the child's process id.
        var report = CrashChildProcess.ReadLine(holder).Split(' ');
        Assert.Equal("held", report[0]);
        var orphan = int.Parse(report[1], System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Assert.Null(SingleInstanceLock.TryAcquire(_fixture.Folder));

            // Kill without arguments ends only the holder and leaves its child running; the wait
            // makes sure that the system has closed the holder's files.
            holder.Kill(); // SIGKILL on Unix
            holder.WaitForExit();

            // If the child had ended too, the next acquire would not show that the child kept no
            // hold on the lock.
            Assert.True(CrashChildProcess.IsRunning(orphan), "the holder's child should still run");
            using var next = SingleInstanceLock.TryAcquire(_fixture.Folder);
            Assert.NotNull(next);
        }
        finally
        {
            // The child would otherwise sleep on for up to a minute after the test.
            using var sleeper = System.Diagnostics.Process.GetProcessById(orphan);
            sleeper.Kill();
        }
    }

    [Theory]
    [InlineData("a link to another file")]
    [InlineData("a FIFO")]
    [InlineData("a folder")]
    public void What_is_no_lock_file_at_its_place_is_an_error_not_another_instance_and_is_left_as_it_is(string thing)
    {
        var lockPath = Path.Combine(_fixture.Folder, SingleInstanceLock.DefaultFileName);
        switch (thing)
        {
            case "a link to another file":
                File.WriteAllText(Path.Combine(_fixture.Folder, "notes.txt"), "the user's own notes");
                File.CreateSymbolicLink(lockPath, Path.Combine(_fixture.Folder, "notes.txt"));
                break;
            case "a FIFO":
                NonRegularFiles.MakeFifo(lockPath);
                break;
            default:
                Directory.CreateDirectory(lockPath);
                break;
        }

        // Compared again after the attempt, to show that nothing was written through the link and
        // nothing was replaced or added.
        var before = PathSnapshot.Of(_fixture.Folder);

        // Only a lock that another holder has gives null ("already running"); this is a problem to report.
        var error = Assert.ThrowsAny<Exception>(() => SingleInstanceLock.TryAcquire(_fixture.Folder));

        Assert.True(error is IOException or UnauthorizedAccessException, error.ToString());
        Assert.Equal(before, PathSnapshot.Of(_fixture.Folder));
    }

    [Fact]
    public void On_a_full_disk_the_lock_holds_says_why_the_id_is_missing_and_lets_go_without_an_error()
    {
        // A small file system of its own takes root to mount.
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux())
        {
            // Without root on Linux the test ends here and counts as passed.
            return;
        }

        var disk = Path.Combine(_fixture.Folder, "full");
        Directory.CreateDirectory(disk);
        NonRegularFiles.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk);
        try
        {
            var folder = Path.Combine(disk, "data");
            // Made before the disk is filled, since a full disk may have no room for a new folder.
            Directory.CreateDirectory(folder);
            FillUp(Path.Combine(disk, "filler"));

            var held = SingleInstanceLock.TryAcquire(folder);

            Assert.NotNull(held);
            // The lock does not depend on the holder's id being written; the reason for the
            // failure is kept for the caller.
            Assert.Contains("No space left on device", held.HolderNotWritten, StringComparison.Ordinal);
            Assert.Null(SingleInstanceLock.TryAcquire(folder));
            held.Dispose();
            using var next = SingleInstanceLock.TryAcquire(folder);
            Assert.NotNull(next);
        }
        finally
        {
            // The lazy unmount detaches the disk even if a failed assertion left a file on it
            // open.
            NonRegularFiles.Run("umount", "-l", disk);
        }
    }

    private static void FillUp(string path)
    {
        // Without a buffer each write goes straight to the file system, so the full disk shows up
        // inside the loop and not when the stream is closed. At 64 KB the disk takes at most
        // sixteen of these blocks.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }
}
