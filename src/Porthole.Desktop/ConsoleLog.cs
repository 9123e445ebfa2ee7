using Porthole.Engine;

namespace Porthole.Desktop;

/// <summary>Writes engine log lines to the console: info to standard output, warnings and errors to standard error.</summary>
internal static class ConsoleLog
{
    public static void Write(LogEntry entry)
    {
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
