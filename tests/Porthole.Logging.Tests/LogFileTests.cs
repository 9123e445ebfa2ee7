/*
 * Runs the log file against a real disk: the tests open it on a path in a temporary folder, write
 * entries, and read the files back once the using block has disposed it. That order matters
 * because entries pass through a queue, so their text is sure to be there only after a flush or
 * dispose. EntryLines and LinePattern take the text apart again into time, level and message,
 * relying on continuation lines being indented. The last test opens no file and checks only how
 * the default path is chosen.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Porthole.Logging;

namespace Porthole.Logging.Tests;

public sealed partial class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees files left by another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// More than one space may follow the level, so padded levels match and the message group
    /// starts at the text itself.
    /// </summary>
    [GeneratedRegex(@"^(?<time>\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z) (?<level>DEBUG|INFO|WARNING|ERROR) +(?<message>.*)$")]
    private static partial Regex LinePattern();

    private static LogEntry Entry(string message, LogLevel level = LogLevel.Info) => new(level, message, null, 0);

    /// <summary>The lines of a log file that start an entry (continuations are indented).</summary>
    private static List<string> EntryLines(string path) =>
        [.. File.ReadAllLines(path).Where(l => !l.StartsWith(' '))];

    [Fact]
    public void Each_line_has_its_utc_time_and_level_and_an_error_carries_its_whole_stack_trace()
    {
        var path = _folder.File("porthole.log");
        var engine = new GameEngine(new ManualClock());
        // The written time is cut to milliseconds and can read slightly earlier than the real one,
        // hence a second of slack on both sides.
        var before = DateTime.UtcNow.AddSeconds(-1);
        using (var file = LogFile.Open(new LogFileOptions { Path = path }))
        {
            engine.Log.AddListener(file.Write);
            engine.Log.Debug("raylib: INFO: GL: OpenGL device information");
            engine.Log.Info("Page shown");
            engine.Log.Warning("first line\nsecond line");
            engine.Log.Bridge("script \"onReady()\" -> Success \"\" in 1.0 ms");
            engine.Log.Info("painted \u001b[31mred\u001b[0m");
            try
            {
                // The exception has to be really thrown: one that is only constructed has no stack
                // frames to look for.
                ThrowWrapped();
            }
            catch (InvalidOperationException ex)
            {
                engine.Log.Exception(ex, "The app stopped");
            }
        }

        var lines = File.ReadAllLines(path);
        var entries = lines.Where(l => !l.StartsWith(' ')).Select(l => LinePattern().Match(l)).ToList();
        Assert.All(entries, m => Assert.True(m.Success, m.Value));
        // DateTime comparison ignores the kind, so the parsed time must stay in UTC; as local time
        // it would be off by the zone's offset.
        Assert.All(entries, m => Assert.InRange(
            DateTime.Parse(m.Groups["time"].Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
            before,
            DateTime.UtcNow.AddSeconds(1)));
        Assert.Equal(
            [
                ("DEBUG", "raylib: INFO: GL: OpenGL device information"),
                ("INFO", "Page shown"),
                ("WARNING", "first line"),
                ("INFO", "[bridge] script \"onReady()\" -> Success \"\" in 1.0 ms"),
                ("INFO", "painted \\u001B[31mred\\u001B[0m"),
                ("ERROR", "The app stopped: InvalidOperationException: outer"),
            ],
            entries.Select(m => (m.Groups["level"].Value, m.Groups["message"].Value)));
        Assert.Contains("    second line", lines);
        Assert.DoesNotContain(lines, l => l.Contains('\u001b', StringComparison.Ordinal));

        // The exception follows its line, indented: type and message, the inner one, and every frame of both.
        var trace = lines.SkipWhile(l => !l.Contains("The app stopped", StringComparison.Ordinal)).Skip(1).ToList();
        // The trace is taken to run to the end of the file, so the exception must stay the last
        // entry logged above.
        Assert.All(trace, l => Assert.StartsWith("    ", l, StringComparison.Ordinal));
        Assert.StartsWith("    System.InvalidOperationException: outer", trace[0], StringComparison.Ordinal);
        Assert.Contains(trace, l => l.Contains("---> System.IO.IOException: inner", StringComparison.Ordinal));
        Assert.Contains(trace, l => l.TrimStart().StartsWith($"at {typeof(LogFileTests).FullName}.{nameof(ThrowInner)}", StringComparison.Ordinal));
        Assert.Contains(trace, l => l.TrimStart().StartsWith($"at {typeof(LogFileTests).FullName}.{nameof(ThrowWrapped)}", StringComparison.Ordinal));
    }

    /// <summary>
    /// This frame is only in the inner exception's trace, since the outer one is thrown further up;
    /// finding it shows that the inner trace was written too.
    /// </summary>
    private static void ThrowInner() => throw new IOException("inner");

    private static void ThrowWrapped()
    {
        try
        {
            ThrowInner();
        }
        catch (IOException ex)
        {
            throw new InvalidOperationException("outer", ex);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(0)]
    public void Rotation_at_the_size_limit_keeps_the_files_asked_for_with_the_newest_lines(int filesKept)
    {
        const long MaxBytes = 1000;
        var path = _folder.File("porthole.log");
        // Numbered one past the limit, such as porthole.3.log when two are kept; the exact file
        // list below requires it to be gone.
        File.WriteAllText(_folder.File($"porthole.{filesKept + 1}.log"), "left by a larger setting\n");
        using (var file = LogFile.Open(new LogFileOptions { Path = path, MaxBytes = MaxBytes, FilesKept = filesKept }))
        {
            // A line takes at least 39 bytes, so 200 lines need 7,800 or more, beyond the 5,000
            // that even five files may hold. Old lines therefore fall away in every case.
            for (var i = 0; i < 200; i++)
            {
                // Three digits for each number let the check below parse the last three characters
                // of a line.
                file.Write(Entry($"line {i:D3}"));
            }
        }

        // A higher number means an older file, and with zero kept only porthole.log is expected.
        string[] expectedFiles = ["porthole.log", .. Enumerable.Range(1, filesKept).Select(n => $"porthole.{n}.log")];
        Assert.Equal(expectedFiles.Order(StringComparer.Ordinal), Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(expectedFiles, f => Assert.InRange(new FileInfo(_folder.File(f)).Length, 1, MaxBytes));

        // Oldest file first, the lines run on without a gap and end with the last one written.
        var numbers = expectedFiles.Reverse()
            .SelectMany(f => EntryLines(_folder.File(f)))
            .Select(l => int.Parse(l[^3..], CultureInfo.InvariantCulture))
            .ToList();
        // If 70 lines survive, they must be 130 to 199: a gap, a repeat or a missing last line
        // breaks the equality.
        Assert.Equal(Enumerable.Range(200 - numbers.Count, numbers.Count), numbers);
        // A rotated file must be nearly full: a line is far shorter than 100 bytes, so rotating
        // too early would show here.
        Assert.All(expectedFiles.Skip(1), f => Assert.InRange(new FileInfo(_folder.File(f)).Length, MaxBytes - 100, MaxBytes));
    }

    [Fact]
    public void The_folders_and_files_are_private_and_a_file_left_open_to_others_is_made_private()
    {
        // Unix file modes are not supported on Windows, where reading one throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = _folder.File("state", "Porthole", "porthole.log");
        // Ten lines of at least 37 bytes pass the 200-byte limit, so a rotated file exists whose
        // mode can be checked as well. Neither folder exists yet, so opening the log has to create
        // both.
        using (var file = LogFile.Open(new LogFileOptions { Path = path, MaxBytes = 200, FilesKept = 1 }))
        {
            for (var i = 0; i < 10; i++)
            {
                file.Write(Entry($"line {i}"));
            }
        }

        const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(
            [Folder, Folder, Private, Private],
            [File.GetUnixFileMode(_folder.File("state")), File.GetUnixFileMode(_folder.File("state", "Porthole")), File.GetUnixFileMode(path), File.GetUnixFileMode(_folder.File("state", "Porthole", "porthole.1.log"))]);

        // The file now exists with wider rights, so this covers opening an old file rather than
        // creating one.
        File.SetUnixFileMode(path, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var file = LogFile.Open(new LogFileOptions { Path = path }))
        {
            file.Write(Entry("again"));
        }

        Assert.Equal(Private, File.GetUnixFileMode(path));
    }

    [Theory]
    [InlineData(LogFileOptions.DefaultQueueCapacity)]
    [InlineData(16)]
    public void A_burst_from_eight_threads_is_written_in_each_threads_order_or_reported_as_dropped(int queueCapacity)
    {
        const int Threads = 8;
        const int PerThread = 12_500;
        var path = _folder.File("porthole.log");
        // The huge size limit rules out rotation, which would take lines away without counting
        // them as dropped.
        using (var file = LogFile.Open(new LogFileOptions { Path = path, MaxBytes = 1L << 30, QueueCapacity = queueCapacity }))
        {
            Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
            {
                for (var i = 0; i < PerThread; i++)
                {
                    file.Write(Entry(string.Create(CultureInfo.InvariantCulture, $"thread {t} line {i}")));
                }
            });
        }

        var written = new List<(int Thread, int Line)>();
        long dropped = 0;
        foreach (var message in EntryLines(path).Select(l => LinePattern().Match(l).Groups["message"].Value))
        {
            // A report of dropped lines is an entry of its own and there may be several, so their
            // counts are summed.
            if (DroppedPattern().Match(message) is { Success: true } report)
            {
                dropped += long.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture);
                continue;
            }

            var parts = message.Split(' ');
            written.Add((int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture)));
        }

        // All 100,000 entries must be accounted for, either written or counted as dropped.
        Assert.Equal(Threads * PerThread, written.Count + dropped);
        foreach (var thread in written.GroupBy(w => w.Thread))
        {
            var order = thread.Select(w => w.Line).ToList();
            // Dropped lines may leave gaps, so only the rising order within a thread is checked,
            // not an unbroken run.
            Assert.Equal(order.Order(), order);
        }
    }

    [GeneratedRegex(@"^(\d+) log lines dropped")]
    private static partial Regex DroppedPattern();

    [Fact]
    public void Lines_beyond_a_full_queue_are_dropped_and_counted_in_one_line_after_those_kept()
    {
        var path = _folder.File("porthole.log");
        using var held = new ManualResetEventSlim();
        using (var file = LogFile.Open(new LogFileOptions { Path = path, QueueCapacity = 10 }))
        {
            // The writing side waits here before it takes entries from the queue, so exactly ten
            // fit and the other 90 are dropped. Write must not wait for room, or the loop would
            // never get to held.Set.
            file.BeforeBatch = held.Wait;
            for (var i = 0; i < 100; i++)
            {
                file.Write(Entry($"line {i}"));
            }

            held.Set();
            // Gets the ten lines and the drop report written before "after" is queued, which fixes
            // their order in the file.
            file.Flush();
            file.BeforeBatch = null;
            file.Write(Entry("after"));
        }

        var messages = EntryLines(path).Select(l => LinePattern().Match(l)).Select(m => (m.Groups["level"].Value, m.Groups["message"].Value)).ToList();
        Assert.Equal(
            [.. Enumerable.Range(0, 10).Select(i => ("INFO", $"line {i}")), ("WARNING", "90 log lines dropped: the log file could not take them in time"), ("INFO", "after")],
            messages);
    }

    [Fact]
    public void A_place_that_cannot_be_written_stops_nothing_and_the_lost_lines_are_counted_once_it_can()
    {
        var blocker = _folder.File("state");
        // A plain file in the folder's place makes it impossible to create the folder, and so the
        // log file.
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = _folder.File("state", "porthole.log");
        using (var file = LogFile.Open(new LogFileOptions { Path = path }))
        {
            file.Write(Entry("lost 1"));
            file.Write(Entry("lost 2"));
            // Forces the attempt on the two lines while the place is still blocked; without it
            // they might be written after the delete and not be lost.
            file.Flush();
            File.Delete(blocker);
            file.Write(Entry("kept"));
        }

        // The report follows the first line that gets through, and counts the two lost before it.
        Assert.Equal(
            ["kept", "2 log lines dropped: the log file could not take them in time"],
            EntryLines(path).Select(l => LinePattern().Match(l).Groups["message"].Value));
    }

    /// <summary>
    /// An absolute XDG_STATE_HOME is used as given; a relative, empty or unset one falls back to
    /// .local/state in the home folder. The lookup is passed in, so the real environment plays no
    /// part.
    /// </summary>
    [Theory]
    [InlineData("/state", "/state/Porthole/porthole.log")]
    [InlineData("relative/state", "/home/ann/.local/state/Porthole/porthole.log")]
    [InlineData("", "/home/ann/.local/state/Porthole/porthole.log")]
    [InlineData(null, "/home/ann/.local/state/Porthole/porthole.log")]
    public void The_default_place_is_the_users_state_folder(string? xdgStateHome, string expected) =>
        Assert.Equal(expected, LogFileOptions.DefaultPath(name => name == "XDG_STATE_HOME" ? xdgStateHome : null, "/home/ann"));
}
