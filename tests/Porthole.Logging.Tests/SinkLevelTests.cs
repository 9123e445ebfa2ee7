/*
 * Checks what the terminal and the file each keep when both listen to one engine log. Every entry
 * reaches both, and each sink filters by its own minimum level; the terminal also splits its lines
 * between two writers. The expected lines are worked out from the level order and compared with
 * the text each sink wrote, stripped down to the messages.
 */
using System.Text.RegularExpressions;
using Porthole.Logging;

namespace Porthole.Logging.Tests;

public sealed class SinkLevelTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each pair is the terminal's minimum level, then the file's; they differ in both directions,
    /// so a shared minimum would fail.
    /// </summary>
    public static TheoryData<LogLevel, LogLevel> Levels => new()
    {
        { LogLevel.Info, LogLevel.Debug },
        { LogLevel.Debug, LogLevel.Debug },
        { LogLevel.Warning, LogLevel.Info },
        { LogLevel.Error, LogLevel.Warning },
        { LogLevel.Info, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_sink_keeps_the_lines_from_its_own_minimum_level_and_only_the_file_keeps_the_bridge_and_advertising_traces(LogLevel terminalLevel, LogLevel fileLevel)
    {
        var path = _folder.File("porthole.log");
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var engine = new GameEngine(new ManualClock());
        var terminal = new TerminalLog(terminalLevel, output, errors);
        using (var file = LogFile.Open(new LogFileOptions { Path = path, MinimumLevel = fileLevel }))
        {
            engine.Log.AddListener(terminal.Write);
            engine.Log.AddListener(file.Write);
            foreach (var level in Enum.GetValues<LogLevel>())
            {
                engine.Log.Write(level, $"{level} line", null);
            }

            engine.Log.Bridge("bridge line");
            engine.Log.Write(LogLevel.Info, "ad line", null, LogChannel.Advertising);
        }

        // Relies on the enum values rising with severity: from Warning, this gives "Warning line"
        // and "Error line".
        string[] Expected(LogLevel from) => [.. Enum.GetValues<LogLevel>().Where(l => l >= from).Select(l => $"{l} line")];
        // Cuts each line up to and including its level. Matching is case-sensitive, so the "Info"
        // in "Info line" is not taken for the level.
        string[] Messages(string text) => [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => Regex.Replace(l.TrimEnd('\r'), "^.*?(DEBUG|INFO|WARNING|ERROR) +", string.Empty))];

        Assert.Equal([.. Expected(terminalLevel).Where(m => m is "Debug line" or "Info line")], Messages(output.ToString()));
        Assert.Equal([.. Expected(terminalLevel).Where(m => m is "Warning line" or "Error line")], Messages(errors.ToString()));
        // Bridge and advertising entries count as Info, so a file minimum of Warning or Error
        // leaves them out.
        string[] fileLines = [.. Expected(fileLevel), .. fileLevel <= LogLevel.Info ? ["[bridge] bridge line", "[advertising] ad line"] : Array.Empty<string>()];
        Assert.Equal(fileLines, Messages(File.ReadAllText(path)));
    }

    [Fact]
    public void The_terminal_line_shows_the_seconds_since_start_the_level_and_the_message()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var terminal = new TerminalLog(LogLevel.Debug, output, errors);

        // Seconds are padded to eight characters with three decimals and the level to seven, so
        // messages line up; the escape character comes out as visible text.
        terminal.Write(new LogEntry(LogLevel.Info, "Page shown", null, 1.5));
        terminal.Write(new LogEntry(LogLevel.Warning, "slow \u001b[2Jframe", null, 12.25));

        Assert.Equal($"[   1.500] INFO    Page shown{Environment.NewLine}", output.ToString());
        Assert.Equal($"[  12.250] WARNING slow \\u001B[2Jframe{Environment.NewLine}", errors.ToString());
    }
}
