namespace Porthole.Engine;

/// <summary>
/// The engine log: debug, info, warning and error lines handed to listeners. Safe to write from any thread;
/// listeners run on the writing thread.
/// </summary>
public sealed class EngineLog
{
    private readonly Func<double> _now;
    private readonly Lock _gate = new();
    private Action<LogEntry>[] _listeners = [];

    internal EngineLog(Func<double> now) => _now = now;

    /// <summary>Adds a listener that receives every later line.</summary>
    public void AddListener(Action<LogEntry> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_gate)
        {
            _listeners = [.. _listeners, listener];
        }
    }

    /// <summary>Removes a listener added before.</summary>
    public void RemoveListener(Action<LogEntry> listener)
    {
        lock (_gate)
        {
            var index = Array.IndexOf(_listeners, listener);
            if (index >= 0)
            {
                _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
            }
        }
    }

    /// <summary>Writes a debug line: detail for the log file, below what the terminal shows.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message, null);

    /// <summary>Writes an info line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message, null);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Writes an error line for <paramref name="exception"/>, naming where it happened.</summary>
    public void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = context is null
            ? $"{exception.GetType().Name}: {exception.Message}"
            : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Error, text, exception);
    }

    /// <summary>Writes a line of the bridge trace (page messages, page scripts, host calls).</summary>
    public void Bridge(string message) => Write(LogLevel.Info, message, null, LogChannel.Bridge);

    /// <summary>Writes a line at <paramref name="level"/>.</summary>
    public void Write(LogLevel level, string message, Exception? exception) => Write(level, message, exception, LogChannel.General);

    /// <summary>Writes a line at <paramref name="level"/> on <paramref name="channel"/>.</summary>
    public void Write(LogLevel level, string message, Exception? exception, LogChannel channel)
    {
        var entry = new LogEntry(level, message ?? string.Empty, exception, _now(), channel);
        foreach (var listener in Volatile.Read(ref _listeners))
        {
            try
            {
                listener(entry);
            }
#pragma warning disable CA1031 // A broken listener must not break logging for the others.
            catch
#pragma warning restore CA1031
            {
            }
        }
    }
}
