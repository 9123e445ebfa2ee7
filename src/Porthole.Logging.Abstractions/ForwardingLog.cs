namespace Porthole.Logging;

/// <summary>
/// The log handed to what starts before the app's own log exists (workers begun as the process starts): its lines
/// go to <see cref="Target"/> once that is set, and to standard error until then.
/// </summary>
public sealed class ForwardingLog : ILog
{
    private const int UnsetPageTextMaxChars = 500;

    private ILog? _target;

    /// <summary>The log lines go to; null until the app's log is up.</summary>
    public ILog? Target
    {
        get => Volatile.Read(ref _target);
        set => Volatile.Write(ref _target, value);
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message, Exception? exception, LogChannel channel)
    {
        if (Target is { } target)
        {
            target.Write(level, message, exception, channel);
        }
        else if (level >= LogLevel.Warning)
        {
            Console.Error.WriteLine($"porthole: {message}");
        }
    }

    /// <inheritdoc />
    public string CutPageText(string? text) => Target is { } target ? target.CutPageText(text) : LogText.Cut(text, UnsetPageTextMaxChars);
}
