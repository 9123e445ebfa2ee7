namespace Porthole.Logging;

/// <summary>The usual lines on any <see cref="ILog"/>.</summary>
public static class LogExtensions
{
    /// <summary>Writes an information line on the general channel.</summary>
    public static void Info(this ILog log, string message) => Checked(log).Write(LogLevel.Info, message, null, LogChannel.General);

    /// <summary>Writes a warning on the general channel.</summary>
    public static void Warning(this ILog log, string message) => Checked(log).Write(LogLevel.Warning, message, null, LogChannel.General);

    /// <summary>Writes an error on the general channel.</summary>
    public static void Error(this ILog log, string message) => Checked(log).Write(LogLevel.Error, message, null, LogChannel.General);

    /// <summary>Writes a line of the bridge trace.</summary>
    public static void Bridge(this ILog log, string message) => Checked(log).Write(LogLevel.Info, message, null, LogChannel.Bridge);

    private static ILog Checked(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return log;
    }
}
