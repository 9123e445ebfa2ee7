/*
 * Kills a saving child process 200 times over one save file and loads the file after every kill.
 * RunAndKill gives the last counter the child printed, and the test compares it with the counter
 * the file holds. The file is kept between rounds, so the counter has to climb through the whole
 * run, and one lost or torn save shows up in the round that caused it.
 */
using System.Diagnostics;
using System.Globalization;
using Porthole.SaveFile.CrashChild;
using Xunit;
using Xunit.Abstractions;

namespace Porthole.SaveFile.Tests;

public sealed class CrashTests : IDisposable
{
    private const int Kills = 200;
    private const string Key = "progress";

    private readonly SaveFileFixture _fixture = new();
    private readonly ITestOutputHelper _output;

    public CrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_process_killed_at_random_moments_never_tears_the_file_or_loses_a_reported_save()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Porthole.SaveFile.CrashChild.dll");
        // The fixed seed repeats the same delays of 0 to 24 ms, though where in a save each kill
        // lands still varies.
        var random = new Random(20261229);
        long previous = 0;
        var inFlight = 0;
        var leftTemporary = 0;
        for (var round = 0; round < Kills; round++)
        {
            var reported = RunAndKill(child, random.Next(0, 25));

            // Counted before Load runs, so it shows what the kill itself left behind.
            if (File.Exists(_fixture.FilePath + ".tmp"))
            {
                leftTemporary++;
            }

            var loaded = SaveFileStore.Load<CrashProgress?>(Key, null, _fixture.Settings());

            Assert.NotNull(loaded);
            // The last save reported before the kill, or the one the child was finishing when it was killed.
            Assert.InRange(loaded.Counter, reported, reported + 1);
            // If the last round loaded 42, this child must report at least 43, which it can only
            // do by carrying on from the file.
            Assert.True(reported > previous, $"round {round}: the child made no progress");
            // The padding is computed from the counter, so a file mixed from two saves would not
            // match.
            Assert.Equal(CrashProgress.PaddingFor(loaded.Counter), loaded.Padding);
            inFlight += loaded.Counter > reported ? 1 : 0;
            previous = loaded.Counter;
        }

        _output.WriteLine($"{Kills} kills: {inFlight} after an unreported save, {leftTemporary} during a write of the temporary file");

        Assert.Empty(_fixture.Errors);
        Assert.DoesNotContain(_fixture.OtherFiles(), f => f.Contains("unreadable", StringComparison.Ordinal));
    }

    /// <summary>Starts the child, kills it <paramref name="delayMs"/> after its first reported save, and gives the last one it reported.</summary>
    private long RunAndKill(string child, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { child, _fixture.FilePath, SaveFileFixture.Password, SaveFileFixture.FastIterations.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        long last = 0;
        using var firstSave = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                // The handler runs on another thread than the test, hence the volatile write and
                // read.
                Volatile.Write(ref last, long.Parse(line, CultureInfo.InvariantCulture));
                firstSave.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        // Reading standard error all along keeps a full pipe from blocking the child.
        var errors = process.StandardError.ReadToEndAsync();
        if (!firstSave.Wait(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            Assert.Fail($"The child reported no save: {errors.Result}");
        }

        Thread.Sleep(delayMs);
        process.Kill(); // SIGKILL on Unix
        // Without a timeout, this also waits until the redirected output has been handled to its
        // end; otherwise the last value could be too old and the range check would fail.
        process.WaitForExit();
        return Volatile.Read(ref last);
    }
}
