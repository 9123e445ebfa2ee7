using Porthole.Logging;
using Porthole.TestSupport;

namespace Porthole.Logging.Tests;

/// <summary>
/// What the log file does with something placed where it goes: a link is not written through (at the file's place or
/// in place of its folder), and a FIFO or device is not written to nor waited on. The user keeps what the link leads
/// to, and the terminal gets one line.
/// </summary>
[Collection(nameof(StandardErrorReaders))]
public sealed class LogFilePlaceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> PlacedThings => new()
    {
        "a link to the user's file",
        "a link to nothing",
        "a folder that is a link to the user's folder",
        "a FIFO",
    };

    [Theory]
    [MemberData(nameof(PlacedThings))]
    public async Task Something_placed_at_the_log_files_place_is_not_written_through_and_is_one_line_on_the_terminal(string thing)
    {
        var logFolder = _folder.File("state");
        var path = Path.Combine(logFolder, "porthole.log");
        var users = _folder.File("home");
        Directory.CreateDirectory(users);
        File.WriteAllText(Path.Combine(users, ".bashrc"), "the user's own settings\n");
        if (thing == "a folder that is a link to the user's folder")
        {
            Directory.CreateSymbolicLink(logFolder, users);
        }
        else
        {
            Directory.CreateDirectory(logFolder);
            switch (thing)
            {
                case "a link to the user's file":
                    File.CreateSymbolicLink(path, Path.Combine(users, ".bashrc"));
                    break;
                case "a link to nothing":
                    File.CreateSymbolicLink(path, Path.Combine(users, "made-by-the-log"));
                    break;
                default:
                    NonRegularFiles.MakeFifo(path);
                    break;
            }
        }

        var before = PathSnapshot.Of(_folder.Path);
        var terminal = new StringWriter();
        var original = Console.Error;
        Console.SetError(terminal);
        try
        {
            // Opening a FIFO the usual way waits for a reader for good: the writing must be over within seconds.
            var writing = Task.Run(() =>
            {
                using var file = LogFile.Open(new LogFileOptions { Path = path });
                for (var i = 0; i < 3; i++)
                {
                    file.Write(new LogEntry(LogLevel.Info, $"line {i}", null, 0));
                    file.Flush();
                }
            });
            var settled = await Task.WhenAny(writing, Task.Delay(TimeSpan.FromSeconds(10))) == writing;
            if (!settled)
            {
                // A reader lets the stuck writer go, and without the FIFO the next open makes a plain file, so the test ends.
                using (File.OpenRead(path))
                {
                    File.Delete(path);
                }
            }

            Assert.True(settled, "the log file waited on what was at its place");
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Equal(before, PathSnapshot.Of(_folder.Path));
        var line = Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"porthole: the log file {path} could not be written: ", line, StringComparison.Ordinal);
        Assert.Contains(thing == "a FIFO" ? "not a regular file" : "symbolic link", line, StringComparison.Ordinal);
    }
}
