using System.Globalization;
using Porthole.SaveFile.CrashChild;
using Xunit;

namespace Porthole.SaveFile.Tests;

/// <summary>The save's temporary files: one name per writer, and what is done with the ones left behind.</summary>
public sealed class TemporaryFileTests : IDisposable
{
    private const int SavesPerRacer = 300;

    private readonly SaveFileFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public async Task Two_processes_saving_the_same_file_at_once_both_succeed_every_time()
    {
        var iterations = SaveFileFixture.FastIterations.ToString(CultureInfo.InvariantCulture);
        var saves = SavesPerRacer.ToString(CultureInfo.InvariantCulture);
        using var first = CrashChildProcess.Start("race", _fixture.FilePath, SaveFileFixture.Password, iterations, saves, "first");
        using var second = CrashChildProcess.Start("race", _fixture.FilePath, SaveFileFixture.Password, iterations, saves, "second");
        Assert.Equal("ready", CrashChildProcess.ReadLine(first));
        Assert.Equal("ready", CrashChildProcess.ReadLine(second));

        first.StandardInput.WriteLine("go");
        second.StandardInput.WriteLine("go");
        first.StandardInput.Close();
        second.StandardInput.Close();
        var firstErrors = first.StandardError.ReadToEndAsync();
        var secondErrors = second.StandardError.ReadToEndAsync();
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(120)) & second.WaitForExit(TimeSpan.FromSeconds(120)), "the racers did not finish");

        Assert.Equal((0, string.Empty), (first.ExitCode, await firstErrors));
        Assert.Equal((0, string.Empty), (second.ExitCode, await secondErrors));
        // Each racer holds only its own key, so the file is the last save of whichever renamed last.
        var survivors = new[] { "first", "second" }
            .Select(key => SaveFileStore.Load<CrashProgress?>(key, null, _fixture.Settings()))
            .OfType<CrashProgress>()
            .ToArray();
        var last = Assert.Single(survivors);
        Assert.Equal(new CrashProgress(SavesPerRacer, CrashProgress.PaddingFor(SavesPerRacer)), last);
        Assert.Empty(_fixture.OtherFiles());
        Assert.Empty(_fixture.Errors);
    }

    [Fact]
    public void Leftovers_are_removed_at_the_first_read_only_when_they_are_this_files_and_their_process_has_ended()
    {
        var ended = CrashChildProcess.EndedProcessId();
        var longAgo = DateTime.UtcNow.AddHours(-2);
        var cases = new (string Name, bool Old, bool Removed)[]
        {
            ($"test.save.{ended}.0123abcd.tmp", false, true),
            ($"test.save.{Environment.ProcessId}.0123abcd.tmp", false, false), // this process: another writer may be mid-save
            ("test.save.1.0123abcd.tmp", false, false), // a running process
            ("test.save.1.89abcdef.tmp", true, true), // hours old: its id belongs to another process by now
            ($"other.save.{ended}.0123abcd.tmp", false, false), // another save file's
            ("other.save.1.89abcdef.tmp", true, false), // another save file's, however old
            ($"test.save.{ended}.0123ABCD.tmp", false, false), // not a name the save writes
            ($"test.save.{ended}.tmp", false, false),
            ("test.save.tmp", true, false),
            ($"test.save.{ended}.0123abcd.tmp.keep", false, false),
        };
        foreach (var (name, old, _) in cases)
        {
            var path = Path.Combine(_fixture.Folder, name);
            File.WriteAllText(path, "leftover");
            if (old)
            {
                File.SetLastWriteTimeUtc(path, longAgo);
            }
        }

        // A run that only reads the file (its consent was given long ago) cleans up as well.
        Assert.Equal(0, SaveFileStore.Load("k", 0, _fixture.Settings()));

        Assert.Equal(
            cases.Where(c => !c.Removed).Select(c => c.Name).Order(StringComparer.Ordinal),
            _fixture.OtherFiles().Order(StringComparer.Ordinal));
    }
}
