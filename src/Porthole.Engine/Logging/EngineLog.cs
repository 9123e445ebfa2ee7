using Porthole.Logging;

namespace Porthole.Engine;

/// <summary>
/// The engine log: debug, info, warning and error lines handed to listeners. Safe to write from any thread;
/// listeners run on the writing thread. A line repeated many times a second is folded before any listener sees
/// it: the first copies in a window pass, the rest become one count line (see <see cref="RepeatWindowSeconds"/>).
/// Lines that quote outside input cut it with <see cref="CutPageText"/>, so every line stays short.
/// </summary>
public sealed class EngineLog : ILog
{
    /// <summary>Characters of page text a line quotes, unless set otherwise.</summary>
    public const int DefaultPageTextMaxChars = 500;

    /// <summary>Seconds a repeated line's window lasts, unless set otherwise.</summary>
    public const double DefaultRepeatWindowSeconds = 1.0;

    /// <summary>Copies of a line written in each window before the rest are counted, unless set otherwise.</summary>
    public const int DefaultRepeatsShownPerWindow = 3;

    private readonly Func<double> _now;
    private readonly Lock _gate = new();
    private readonly Lock _foldGate = new();
    private readonly RepeatFolder _repeats = new() { WindowSeconds = DefaultRepeatWindowSeconds, ShownPerWindow = DefaultRepeatsShownPerWindow };
    private Action<LogEntry>[] _listeners = [];
    private (string Value, string Masked)[] _concealed = [];
    private int _pageTextMaxChars = DefaultPageTextMaxChars;

    internal EngineLog(Func<double> now) => _now = now;

    /// <summary>The most characters of page text (URLs, reports, page errors) one line quotes; the rest is cut with a mark saying how much.</summary>
    public int PageTextMaxChars
    {
        get => Volatile.Read(ref _pageTextMaxChars);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, LogText.MinCutChars);
            Volatile.Write(ref _pageTextMaxChars, value);
        }
    }

    /// <summary>
    /// Seconds of the engine's clock a repeated line's window lasts: within it the first
    /// <see cref="RepeatsShownPerWindow"/> copies are written and the rest counted. Zero writes every copy.
    /// </summary>
    public double RepeatWindowSeconds
    {
        get
        {
            lock (_foldGate)
            {
                return _repeats.WindowSeconds;
            }
        }

        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            lock (_foldGate)
            {
                _repeats.WindowSeconds = value;
            }

            CloseRepeatWindows();
        }
    }

    /// <summary>Copies of a line written in each window before the rest are counted; at least one.</summary>
    public int RepeatsShownPerWindow
    {
        get
        {
            lock (_foldGate)
            {
                return _repeats.ShownPerWindow;
            }
        }

        set
        {
            lock (_foldGate)
            {
                _repeats.ShownPerWindow = value;
            }
        }
    }

    /// <summary><paramref name="text"/>, from the page or other outside input, cut to <see cref="PageTextMaxChars"/>.</summary>
    public string CutPageText(string? text) => LogText.Cut(text, PageTextMaxChars);

    /// <summary>
    /// From now on every line (on every channel, before any listener sees it) shows <paramref name="value"/> only
    /// masked, as <see cref="LogText.Mask"/> spells it: for values such as the account id, which the log must not keep.
    /// An empty value is ignored.
    /// </summary>
    public void Conceal(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        lock (_gate)
        {
            if (!Array.Exists(_concealed, c => c.Value == value))
            {
                // The longest first, so a value that holds another is masked whole.
                _concealed = [.. _concealed.Append((Value: value, Masked: LogText.Mask(value))).OrderByDescending(c => c.Value.Length)];
            }
        }
    }

    /// <summary><paramref name="text"/> with every value given to <see cref="Conceal"/> masked.</summary>
    public string Masked(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var (value, masked) in Volatile.Read(ref _concealed))
        {
            text = MaskedOnce(text, value, masked);
        }

        return text;
    }

    // Every run of the value in the text, whole or cut short (a page text cut to its bound may end inside it), is
    // masked, once it is longer than what the mask keeps of it.
    private static string MaskedOnce(string text, string value, string masked)
    {
        var lead = Math.Min(value.Length, LogText.MaskedKeptChars + 1);
        var at = text.IndexOf(value[..lead], StringComparison.Ordinal);
        if (at < 0)
        {
            return text;
        }

        var result = new System.Text.StringBuilder(text.Length);
        var from = 0;
        while (at >= 0)
        {
            var length = lead;
            while (length < value.Length && at + length < text.Length && text[at + length] == value[length])
            {
                length++;
            }

            result.Append(text, from, at - from).Append(masked);
            from = at + length;
            at = text.IndexOf(value[..lead], from, StringComparison.Ordinal);
        }

        return result.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>Writes the count of every repeated line whose window has closed by now; the engine calls it every frame step.</summary>
    public void CloseRepeatWindows()
    {
        List<LogEntry>? due = null;
        lock (_foldGate)
        {
            _repeats.CloseWindows(_now(), ref due);
        }

        Dispatch(due);
    }

    /// <summary>Closes every repeat window now and writes the counts still open; the engine does so when it shuts down.</summary>
    public void FlushRepeats()
    {
        List<LogEntry>? due = null;
        lock (_foldGate)
        {
            _repeats.CloseAll(_now(), ref due);
        }

        Dispatch(due);
    }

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
        LogEntry entry;
        bool shown;
        List<LogEntry>? due = null;
        lock (_foldGate)
        {
            entry = new LogEntry(level, Masked(message ?? string.Empty), exception, _now(), channel);
            shown = _repeats.Admit(entry, ref due);
        }

        Dispatch(due);
        if (shown)
        {
            Dispatch(entry);
        }
    }

    private void Dispatch(List<LogEntry>? entries)
    {
        if (entries is null)
        {
            return;
        }

        foreach (var entry in entries)
        {
            Dispatch(entry);
        }
    }

    private void Dispatch(in LogEntry entry)
    {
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
