using Porthole.Engine;

namespace Porthole.Logging;

/// <summary>
/// Writes log lines at or above a minimum level to a terminal: Debug and Info to standard output, Warning and
/// Error to standard error. The traces (bridge, advertising) stay out; they are read in the in-app log console and
/// the log file.
/// </summary>
public sealed class TerminalLog
{
    private readonly TextWriter _standardOutput;
    private readonly TextWriter _standardError;

    /// <summary>Creates a sink writing lines from <paramref name="minimumLevel"/> up to the two writers.</summary>
    public TerminalLog(LogLevel minimumLevel, TextWriter standardOutput, TextWriter standardError)
    {
        ArgumentNullException.ThrowIfNull(standardOutput);
        ArgumentNullException.ThrowIfNull(standardError);
        MinimumLevel = minimumLevel;
        _standardOutput = standardOutput;
        _standardError = standardError;
    }

    /// <summary>The lowest level written.</summary>
    public LogLevel MinimumLevel { get; }

    /// <summary>Writes <paramref name="entry"/> unless it is below the minimum level or belongs to a trace (bridge, advertising).</summary>
    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel || entry.Channel != LogChannel.General)
        {
            return;
        }

        var line = LogLineText.TerminalLine(entry);
        (entry.Level >= LogLevel.Warning ? _standardError : _standardOutput).WriteLine(line);
    }
}
