using System.Globalization;
using System.Text;
using Porthole.Engine;

namespace Porthole.Logging;

/// <summary>How the sinks spell a line: level labels, timestamps, and text made safe to show.</summary>
internal static class LogLineText
{
    /// <summary>Put in front of every further line of a message or of an exception in the log file.</summary>
    public const string ContinuationIndent = "    ";

    /// <summary>The widest level label, to which labels are padded so messages line up.</summary>
    public const int LabelWidth = 7;

    /// <summary>The upper-case name of <paramref name="level"/>.</summary>
    public static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Appends one log file line for <paramref name="entry"/>, newline included: the ISO-8601 UTC time, the level,
    /// the channel unless it is the general one, the message, and the exception with its stack trace if any.
    /// </summary>
    public static void AppendFileLine(StringBuilder into, LogEntry entry, DateTime utc)
    {
        into.Append(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ')
            .Append(Label(entry.Level).PadRight(LabelWidth))
            .Append(' ');
        if (entry.Channel != LogChannel.General)
        {
            into.Append('[').Append(entry.Channel.ToString().ToLowerInvariant()).Append("] ");
        }

        AppendClean(into, entry.Message, ContinuationIndent);
        if (entry.Exception is { } exception)
        {
            into.Append('\n').Append(ContinuationIndent);
            AppendClean(into, exception.ToString(), ContinuationIndent);
        }

        into.Append('\n');
    }

    /// <summary>The terminal's line for <paramref name="entry"/>: seconds since start, level and message.</summary>
    public static string TerminalLine(LogEntry entry)
    {
        var into = new StringBuilder(entry.Message.Length + 24);
        into.Append('[')
            .Append(entry.RealtimeSeconds.ToString("F3", CultureInfo.InvariantCulture).PadLeft(8))
            .Append("] ")
            .Append(Label(entry.Level).PadRight(LabelWidth))
            .Append(' ');
        AppendClean(into, entry.Message, continuation: string.Empty);
        return into.ToString();
    }

    /// <summary>
    /// Appends <paramref name="text"/> with every line break as "\n" followed by <paramref name="continuation"/>,
    /// and every other control character (escape sequences a page could use to repaint a terminal, say) spelled
    /// out as \uXXXX. Tabs stay.
    /// </summary>
    public static void AppendClean(StringBuilder into, string text, string continuation)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' || c == '\n')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }

                into.Append('\n').Append(continuation);
            }
            else if (c != '\t' && (char.IsControl(c) || c is '\u2028' or '\u2029'))
            {
                into.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                into.Append(c);
            }
        }
    }
}
