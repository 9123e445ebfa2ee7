using System.Globalization;
using Porthole.Logging;

namespace Porthole.Engine;

/// <summary>
/// Folds repeated log lines. A line (same level, channel and text) opens a window when it first comes; in that
/// window its first few copies pass and the rest are only counted. The count becomes one line of the same level
/// and channel, "(the last line repeated 4,211 times)", when its run ends (another line comes straight after its
/// copies) or else when its window closes, quoting the line if others were written since; after the window the
/// line passes again. A bounded number of lines is followed; past that, the oldest window closes early. Times are the lines'
/// own, from the engine's clock. Not thread-safe: the log calls it under its lock.
/// </summary>
internal sealed class RepeatFolder
{
    /// <summary>How many different lines are followed at once.</summary>
    public const int TrackedLinesCapacity = 1024;

    /// <summary>Characters of a repeated line quoted in a count that does not follow it directly.</summary>
    public const int QuotedChars = 80;

    private readonly Dictionary<LineKey, Tracked> _tracked = [];
    private readonly LinkedList<Tracked> _byWindowStart = new();

    // The followed line shown last, while no other line or count has been written after it, and whether every
    // line since was a copy of it.
    private Tracked? _lastShown;
    private bool _runUnbroken;
    private double _windowSeconds;
    private int _shownPerWindow = 1;

    /// <summary>Seconds a line's window lasts; zero or less folds nothing.</summary>
    public double WindowSeconds
    {
        get => _windowSeconds;
        set => _windowSeconds = double.IsNaN(value) ? 0 : value;
    }

    /// <summary>Copies of a line that pass in each window before the rest are counted; at least one.</summary>
    public int ShownPerWindow
    {
        get => _shownPerWindow;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _shownPerWindow = value;
        }
    }

    /// <summary>
    /// Decides on <paramref name="entry"/>: true when it is to be written. The counts that are due before it (of
    /// windows closed by its time, or of the run it ends) are added to <paramref name="due"/>, made when needed.
    /// </summary>
    public bool Admit(in LogEntry entry, ref List<LogEntry>? due)
    {
        var now = entry.RealtimeSeconds;
        CloseWindows(now, ref due);
        if (_windowSeconds <= 0)
        {
            return true;
        }

        var key = new LineKey(entry.Level, entry.Channel, entry.Message);
        if (_lastShown is { } last && !last.Key.Equals(key))
        {
            // Another line ends the run of the last one shown. Its count goes right after it, unless other
            // (counted) lines came in between: then it waits for the window, so interleaved floods stay one count each.
            if (_runUnbroken)
            {
                Summarise(last, now, ref due);
            }

            _runUnbroken = false;
        }

        if (_tracked.TryGetValue(key, out var tracked))
        {
            if (tracked.Shown < _shownPerWindow)
            {
                tracked.Shown++;
                Shown(tracked);
                return true;
            }

            tracked.Suppressed++;
            return false;
        }

        if (_tracked.Count >= TrackedLinesCapacity)
        {
            Close(_byWindowStart.First!.Value, now, ref due);
        }

        tracked = new Tracked(key, now);
        tracked.Node = _byWindowStart.AddLast(tracked);
        _tracked.Add(key, tracked);
        Shown(tracked);
        return true;
    }

    /// <summary>Closes the windows that have ended by <paramref name="nowSeconds"/>, adding their counts to <paramref name="due"/>.</summary>
    public void CloseWindows(double nowSeconds, ref List<LogEntry>? due)
    {
        while (_byWindowStart.First is { } first
            && (_windowSeconds <= 0 || nowSeconds >= first.Value.WindowStartSeconds + _windowSeconds))
        {
            Close(first.Value, nowSeconds, ref due);
        }
    }

    /// <summary>Closes every window now, adding their counts to <paramref name="due"/>.</summary>
    public void CloseAll(double nowSeconds, ref List<LogEntry>? due)
    {
        while (_byWindowStart.First is { } first)
        {
            Close(first.Value, nowSeconds, ref due);
        }
    }

    private void Shown(Tracked tracked)
    {
        _lastShown = tracked;
        _runUnbroken = true;
    }

    private void Close(Tracked tracked, double nowSeconds, ref List<LogEntry>? due)
    {
        Summarise(tracked, nowSeconds, ref due);
        if (ReferenceEquals(_lastShown, tracked))
        {
            _lastShown = null;
        }

        _byWindowStart.Remove(tracked.Node!);
        _tracked.Remove(tracked.Key);
    }

    private void Summarise(Tracked tracked, double nowSeconds, ref List<LogEntry>? due)
    {
        if (tracked.Suppressed == 0)
        {
            return;
        }

        var times = tracked.Suppressed == 1 ? "once" : tracked.Suppressed.ToString("N0", CultureInfo.InvariantCulture) + " times";
        var text = ReferenceEquals(_lastShown, tracked)
            ? $"(the last line repeated {times})"
            : $"(the line \"{Quote(tracked.Key.Message)}\" repeated {times})";
        (due ??= []).Add(new LogEntry(tracked.Key.Level, text, null, nowSeconds, tracked.Key.Channel));
        tracked.Suppressed = 0;
        _lastShown = null;
    }

    // The first line of the text, cut short: a count stays one short line.
    private static string Quote(string message)
    {
        var end = message.AsSpan().IndexOfAny('\r', '\n');
        return end < 0
            ? LogText.Cut(message, QuotedChars)
            : LogText.Cut(string.Concat(message.AsSpan(0, end), " …"), QuotedChars);
    }

    private readonly record struct LineKey(LogLevel Level, LogChannel Channel, string Message);

    private sealed class Tracked(LineKey key, double windowStartSeconds)
    {
        public LineKey Key { get; } = key;

        public double WindowStartSeconds { get; } = windowStartSeconds;

        public LinkedListNode<Tracked>? Node { get; set; }

        public int Shown { get; set; } = 1;

        public long Suppressed { get; set; }
    }
}
