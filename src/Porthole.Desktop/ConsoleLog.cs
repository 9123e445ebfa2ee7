using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.Desktop;

/// <summary>
/// The terminal sink: lines from a minimum level up, Debug and Info to standard output, warnings and errors to
/// standard error. The traces (bridge, advertising) stay out of the terminal; they are read in the in-app log console
/// and the log file.
/// </summary>
internal static class ConsoleLog
{
    /// <summary>A terminal sink for this process's standard output and error that writes lines from <paramref name="minimumLevel"/> up.</summary>
    public static TerminalLog Create(LogLevel minimumLevel) => new(minimumLevel, Console.Out, Console.Error);
}
