using System.Text;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.UI.Text;

namespace Porthole.LogConsole;

/// <summary>
/// Where each listed entry sits in the console's list: the text it shows (its message, then its exception with
/// the stack trace, line breaks made plain and cut to <see cref="MaxShownChars"/>), that text's height wrapped at
/// the list's width, and its top. Entries are stacked one under the other with <see cref="Padding"/> above and
/// below the text, so no entry's text reaches into another's slot. Texts and heights are cached per entry for one
/// width and font: a new line measures only itself, and the cache starts again when the width or font changes.
/// </summary>
internal sealed class LogListLayout
{
    /// <summary>The most characters of one entry the console shows; the log file keeps the whole entry.</summary>
    public const int MaxShownChars = 8000;

    /// <summary>Space above and below each entry's text, in canvas units.</summary>
    public const float Padding = LogConsoleView.EntryPadding;

    private readonly TextLayout _measure = new();
    private readonly TextRun[] _run = new TextRun[1];
    private readonly List<Slot> _slots = [];
    private Dictionary<LogEntry, Measured> _cache = new(SameEntry.Instance);
    private Dictionary<LogEntry, Measured> _next = new(SameEntry.Instance);
    private FontAsset? _font;
    private FontMetrics? _metrics;

    /// <summary>Creates a layout for text of <paramref name="fontSize"/> canvas units.</summary>
    public LogListLayout(float fontSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fontSize);
        FontSize = fontSize;
    }

    /// <summary>The text size, in canvas units.</summary>
    public float FontSize { get; }

    /// <summary>The width texts are wrapped at, as of the last <see cref="Update"/>.</summary>
    public float Width { get; private set; } = float.NaN;

    /// <summary>The font measured with, as of the last <see cref="Update"/>.</summary>
    public FontAsset? Font => _font;

    /// <summary>Number of entries laid out.</summary>
    public int Count => _slots.Count;

    /// <summary>Height of the whole list, in canvas units.</summary>
    public float TotalHeight => _slots.Count == 0 ? 0 : _slots[^1].Top + _slots[^1].Height;

    /// <summary>Height of one line of text, in canvas units.</summary>
    public float LineHeight => _metrics?.LineHeight(FontSize) ?? MathF.Ceiling(FontSize * 1.25f);

    /// <summary>How many entries were measured (not found in the cache) since the layout was made.</summary>
    public long MeasuredCount { get; private set; }

    /// <summary>The text entry <paramref name="index"/> shows.</summary>
    public string TextOf(int index) => _slots[index].Text;

    /// <summary>Distance from the list's top to the top of entry <paramref name="index"/>'s slot.</summary>
    public float TopOf(int index) => _slots[index].Top;

    /// <summary>Height of entry <paramref name="index"/>'s slot: its text's height plus the padding.</summary>
    public float HeightOf(int index) => _slots[index].Height;

    /// <summary>Height of entry <paramref name="index"/>'s wrapped text.</summary>
    public float TextHeightOf(int index) => _slots[index].TextHeight;

    /// <summary>Lays <paramref name="entries"/> out at <paramref name="width"/> with <paramref name="font"/>, measuring only entries not seen at this width and font.</summary>
    public void Update(IReadOnlyList<LogEntry> entries, FontAsset? font, float width)
    {
        ArgumentNullException.ThrowIfNull(entries);
        width = Math.Max(width, FontSize);
        if (!ReferenceEquals(font, _font) || width != Width)
        {
            _cache.Clear();
            _font = font;
            _metrics = font is null ? null : FontMetrics.For(font);
            Width = width;
        }

        _slots.Clear();
        _next.Clear();
        float top = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!_next.TryGetValue(entry, out var measured))
            {
                if (!_cache.TryGetValue(entry, out measured))
                {
                    measured = Measure(entry);
                }

                _next[entry] = measured;
            }

            var height = MathF.Ceiling(measured.TextHeight + (2 * Padding));
            _slots.Add(new Slot(measured.Text, top, height, measured.TextHeight));
            top += height;
        }

        // Keep only what is listed now, so entries that left the buffer do not pile up.
        (_cache, _next) = (_next, _cache);
        _next.Clear();
    }

    /// <summary>
    /// The first entry whose slot reaches below <paramref name="offset"/> (distance from the list's top): the top
    /// entry of a view scrolled that far. <see cref="Count"/> when the offset is past the end.
    /// </summary>
    public int IndexAt(float offset)
    {
        int low = 0, high = _slots.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            var slot = _slots[mid];
            if (slot.Top + slot.Height <= offset)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    /// <summary>
    /// The text an entry shows: its message, then its exception (type, message and stack trace) on the lines
    /// below. Every kind of line break becomes '\n', other control characters are spelled out as \uXXXX, and a
    /// text longer than <see cref="MaxShownChars"/> is cut with a mark saying how much went.
    /// </summary>
    public static string ShownText(LogEntry entry)
    {
        var text = entry.Exception is { } exception ? entry.Message + "\n" + exception : entry.Message;
        return Clean(LogText.Cut(text, MaxShownChars));
    }

    private static string Clean(string text)
    {
        var plain = true;
        foreach (var c in text)
        {
            if (c != '\n' && c != '\t' && (char.IsControl(c) || c is '\u2028' or '\u2029'))
            {
                plain = false;
                break;
            }
        }

        if (plain)
        {
            return text;
        }

        var into = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '\r' or '\u0085' or '\u2028' or '\u2029')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }

                into.Append('\n');
            }
            else if (c != '\n' && c != '\t' && char.IsControl(c))
            {
                into.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                into.Append(c);
            }
        }

        return into.ToString();
    }

    private Measured Measure(LogEntry entry)
    {
        MeasuredCount++;
        var text = ShownText(entry);
        float height;
        if (_metrics is null)
        {
            // Nothing is drawn without a font; keep one line per line break so the list still has its shape.
            height = LineHeight * (text.AsSpan().Count('\n') + 1);
        }
        else
        {
            _run[0] = new TextRun(text, new TextStyle(FontSize));
            _measure.Build(_run, _metrics, new TextLayoutOptions(Width, 0, TextAlignment.TopLeft, WordWrap: true));
            height = Math.Max(_measure.PreferredHeight, LineHeight);
            _measure.Clear();
        }

        return new Measured(text, height);
    }

    private readonly record struct Measured(string Text, float TextHeight);

    /// <summary>
    /// The same line of the buffer: the same message and exception objects written at the same moment. Cheap to
    /// hash however long the message, so looking up every listed entry each time a line arrives stays quick;
    /// two equal texts written separately are merely measured twice.
    /// </summary>
    private sealed class SameEntry : IEqualityComparer<LogEntry>
    {
        public static readonly SameEntry Instance = new();

        public bool Equals(LogEntry x, LogEntry y) =>
            ReferenceEquals(x.Message, y.Message) && ReferenceEquals(x.Exception, y.Exception)
            && x.RealtimeSeconds == y.RealtimeSeconds && x.Level == y.Level && x.Channel == y.Channel;

        public int GetHashCode(LogEntry obj) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.Message), obj.RealtimeSeconds);
    }

    private readonly record struct Slot(string Text, float Top, float Height, float TextHeight);
}
