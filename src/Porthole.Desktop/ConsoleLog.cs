using Porthole.Engine;

namespace Porthole.Desktop;

/// <summary>
/// Writes engine log lines to the console: info to standard output, warnings and errors to standard error.
/// The bridge trace stays out of the terminal; it is read in the in-app log console.
/// </summary>
internal static class ConsoleLog
{
    /// <summary>Writes <paramref name="entry"/> to the terminal, unless it belongs to the bridge trace.</summary>
    public static void Write(LogEntry entry)
    {
        if (entry.Channel == LogChannel.Bridge)
        {
            return;
        }

        var line = $"[{entry.RealtimeSeconds,8:F3}] {entry.Level.ToString().ToUpperInvariant(),-7} {entry.Message}";
        if (entry.Level == LogLevel.Info)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }
}
