using Porthole.Logging;

namespace Porthole.Framework;

/// <summary>
/// The framework's levelled logger. Lines at or above <see cref="Level"/> go to <see cref="Sink"/> when one is
/// set, else to the <see cref="Log"/> the app was composed with; the rest are dropped.
/// </summary>
public static class FrameworkLog
{
    /// <summary>The lowest severity let through (in this flow's architecture scope, when it has one).</summary>
    public static FrameworkLogLevel Level
    {
        get => ArchitectureScope.Current.Level;
        set => ArchitectureScope.Current.Level = value;
    }

    /// <summary>Where lines go instead of <see cref="Log"/>; null writes to <see cref="Log"/>.</summary>
    public static Action<LogLevel, string, Exception?>? Sink
    {
        get => ArchitectureScope.Current.Sink;
        set => ArchitectureScope.Current.Sink = value;
    }

    /// <summary>The app's log, handed in when the app is composed; null drops the lines no sink takes.</summary>
    public static ILog? Log
    {
        get => ArchitectureScope.Current.Log;
        set => ArchitectureScope.Current.Log = value;
    }

    /// <summary>Writes an info line.</summary>
    public static void Info(string message) => Write(FrameworkLogLevel.Info, LogLevel.Info, message, null);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(FrameworkLogLevel.Warning, LogLevel.Warning, message, null);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(FrameworkLogLevel.Error, LogLevel.Error, message, null);

    /// <summary>Writes an exception at error level.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(FrameworkLogLevel.Error, LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}", exception);
    }

    /// <summary>Whether a line of <paramref name="level"/> would be written.</summary>
    public static bool IsEnabled(FrameworkLogLevel level) => level != FrameworkLogLevel.None && level >= Level;

    private static void Write(FrameworkLogLevel level, LogLevel engineLevel, string message, Exception? exception)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        if (Sink is { } sink)
        {
            sink(engineLevel, message, exception);
            return;
        }

        Log?.Write(engineLevel, message, exception, LogChannel.General);
    }
}
