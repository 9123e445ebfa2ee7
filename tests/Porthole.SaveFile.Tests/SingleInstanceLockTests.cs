using Xunit;

namespace Porthole.SaveFile.Tests;

/// <summary>The data folder's single-instance lock, in one process and across processes.</summary>
public sealed class SingleInstanceLockTests : IDisposable
{
    private readonly SaveFileFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_second_acquire_is_refused_while_the_first_is_held_and_succeeds_after_it_is_disposed()
    {
        var folder = Path.Combine(_fixture.Folder, "not", "made", "yet");

        var first = SingleInstanceLock.TryAcquire(folder);

        Assert.NotNull(first);
        Assert.Equal(Path.Combine(folder, SingleInstanceLock.DefaultFileName), first.FilePath);
        Assert.Null(SingleInstanceLock.TryAcquire(folder));
        first.Dispose();
        using var second = SingleInstanceLock.TryAcquire(folder);
        Assert.NotNull(second);
    }

    [Fact]
    public void Another_process_holding_the_lock_excludes_this_one_until_it_is_killed_even_if_its_child_lives_on()
    {
        // The holder starts a process that outlives it, as the app's browser may after a crash.
        using var holder = CrashChildProcess.Start("lock", _fixture.Folder, "sleep", "60");
        var report = CrashChildProcess.ReadLine(holder).Split(' ');
        Assert.Equal("held", report[0]);
        var orphan = int.Parse(report[1], System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Assert.Null(SingleInstanceLock.TryAcquire(_fixture.Folder));

            holder.Kill(); // SIGKILL on Unix
            holder.WaitForExit();

            Assert.True(CrashChildProcess.IsRunning(orphan), "the holder's child should still run");
            using var next = SingleInstanceLock.TryAcquire(_fixture.Folder);
            Assert.NotNull(next);
        }
        finally
        {
            using var sleeper = System.Diagnostics.Process.GetProcessById(orphan);
            sleeper.Kill();
        }
    }
}
