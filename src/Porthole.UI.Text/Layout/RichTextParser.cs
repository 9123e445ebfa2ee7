/*
 * Scans marked-up text once, left to right, and splits it into runs that each hold one style.
 * Parse copies plain characters and decoded entities into the buffer of a State object and offers
 * it each tag it meets. State keeps what is open as a bold counter and separate stacks for
 * colours, sizes and links. A tag that alters the style first flushes the buffered text as a run
 * and then recomputes the current style, so a last Flush is needed when the text ends.
 */
using System.Globalization;
using System.Text;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// Turns text with tags into styled runs. Tags (names in any case): <c>&lt;b&gt;…&lt;/b&gt;</c>;
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c>, <c>#RGB</c>, <c>#RGBA</c> or a name (black, blue, green,
/// orange, purple, red, white, yellow), quoted or not, closed by <c>&lt;/color&gt;</c>; <c>&lt;size=N&gt;</c> in
/// canvas units, <c>N%</c> of the base size or <c>+N</c>/<c>-N</c> from it, closed by <c>&lt;/size&gt;</c>;
/// <c>&lt;link="id"&gt;</c> (or <c>&lt;link=id&gt;</c>, <c>&lt;link='id'&gt;</c>) closed by <c>&lt;/link&gt;</c>;
/// <c>&lt;br&gt;</c> for a line break. Tags nest; a closing tag ends the innermost open one of its kind. Unknown
/// or malformed tags are kept as text; a closing tag with nothing open is dropped. <c>&amp;lt;</c>,
/// <c>&amp;gt;</c> and <c>&amp;amp;</c> stand for '&lt;', '&gt;' and '&amp;'.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// TryParseColor searches this table in order and ignores case, so a new name only needs an
    /// entry here.
    /// </summary>
    private static readonly (string Name, Color Color)[] _namedColors =
    [
        ("black", Color.FromHex("#000000")),
        ("blue", Color.FromHex("#0000FF")),
        ("green", Color.FromHex("#00FF00")),
        ("orange", Color.FromHex("#FF8000")),
        ("purple", Color.FromHex("#A020F0")),
        ("red", Color.FromHex("#FF0000")),
        ("white", Color.FromHex("#FFFFFF")),
        ("yellow", Color.FromHex("#FFFF00")),
    ];

    /// <summary>
    /// Parses <paramref name="text"/> into <paramref name="runs"/> (neighbours in the same style merged), starting
    /// from <paramref name="baseStyle"/>; each link tag adds its id to <paramref name="linkIds"/> and its runs carry
    /// that index. Both lists are cleared first.
    /// </summary>
    public static void Parse(string text, TextStyle baseStyle, List<TextRun> runs, List<string> linkIds)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(linkIds);
        runs.Clear();
        linkIds.Clear();
        // Tested after the lists are cleared, so null or empty text leaves both empty instead of
        // keeping earlier results.
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var state = new State(baseStyle, runs, linkIds);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // The tag ends at the first '>', even one inside a quoted link id. When the tag is
                // refused, only the '<' is copied and scanning resumes at the next character, so
                // in "a < <b>x</b>" the first '<' stays as text and <b> still works.
                var close = text.IndexOf('>', i + 1);
                if (close > i && state.TryApplyTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            else if (c == '&')
            {
                var entity = text.AsSpan(i);
                // Matched case-sensitively. The decoded character goes straight to the buffer and
                // is not scanned again, so "&amp;lt;b>" gives the text "&lt;b>" and "&lt;b>" gives
                // "<b>" without opening a tag.
                var decoded = entity.StartsWith("&lt;", StringComparison.Ordinal) ? '<'
                    : entity.StartsWith("&gt;", StringComparison.Ordinal) ? '>'
                    : entity.StartsWith("&amp;", StringComparison.Ordinal) ? '&'
                    : '\0';
                if (decoded != '\0')
                {
                    state.Text.Append(decoded);
                    i += decoded == '&' ? 5 : 4;
                    continue;
                }
            }

            state.Text.Append(c);
            i++;
        }

        state.Flush();
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var digits = value[1..];
            if (digits.Length is 3 or 4)
            {
                // #RGB and #RGBA: each digit doubled.
                Span<char> wide = stackalloc char[9];
                // Nine characters hold '#' and up to eight digits: "#F80" becomes "#FF8800" and
                // "#F80C" becomes "#FF8800CC".
                wide[0] = '#';
                for (var k = 0; k < digits.Length; k++)
                {
                    wide[1 + (2 * k)] = digits[k];
                    wide[2 + (2 * k)] = digits[k];
                }

                return TryHex(wide[..(1 + (2 * digits.Length))], out color);
            }

            return TryHex(value, out color);
        }

        foreach (var (name, named) in _namedColors)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Needs a value that starts with '#', which both calls guarantee. The length and digits are
    /// checked first, so Color.FromHex only receives six or eight hex digits and bad input returns
    /// false.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        var digits = hex[1..];
        if (digits.Length is not (6 or 8))
        {
            return false;
        }

        foreach (var d in digits)
        {
            if (!char.IsAsciiHexDigit(d))
            {
                return false;
            }
        }

        color = Color.FromHex(hex.ToString());
        return true;
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length test keeps a lone quote from counting as both
    /// ends, and mismatched quotes stay in the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0])
        {
            return value[1..^1];
        }

        return value;
    }

    /// <summary>
    /// Holds the parse progress. The text waiting in the buffer belongs entirely to _style, which
    /// is why style changes go through Change. Separate stacks let tags overlap: in
    /// "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y&lt;/color&gt;", y is red and not bold.
    /// </summary>
    private sealed class State
    {
        private readonly TextStyle _baseStyle;
        private readonly List<TextRun> _runs;
        private readonly List<string> _linkIds;
        private readonly List<Color> _colors = [];
        private readonly List<float> _sizes = [];
        private readonly List<int> _links = [];
        private int _bold;
        private TextStyle _style;

        public State(TextStyle baseStyle, List<TextRun> runs, List<string> linkIds)
        {
            _baseStyle = baseStyle;
            _style = baseStyle;
            _runs = runs;
            _linkIds = linkIds;
        }

        public StringBuilder Text { get; } = new();

        public void Flush()
        {
            if (Text.Length == 0)
            {
                return;
            }

            var piece = Text.ToString();
            Text.Clear();
            // Tags that cancel out leave no split: "a<b></b>b" yields the single run "ab". Two
            // adjacent links with the same id stay apart, because their indexes differ.
            if (_runs.Count > 0 && _runs[^1].Style == _style)
            {
                _runs[^1] = _runs[^1] with { Text = _runs[^1].Text + piece };
                return;
            }

            _runs.Add(new TextRun(piece, _style));
        }

        /// <summary>
        /// Returns true when the tag is consumed. On false nothing has changed, and the caller
        /// keeps the tag as text. Names are compared untrimmed, so "&lt; b&gt;" is not a tag.
        /// </summary>
        public bool TryApplyTag(ReadOnlySpan<char> tag)
        {
            var eq = tag.IndexOf('=');
            var name = eq < 0 ? tag : tag[..eq];
            var value = eq < 0 ? [] : Unquote(tag[(eq + 1)..]);
            var closing = name.Length > 0 && name[0] == '/';
            if (closing)
            {
                if (eq >= 0)
                {
                    return false;
                }

                name = name[1..];
            }

            if (eq < 0 && !closing && (name.Equals("br", StringComparison.OrdinalIgnoreCase)
                || name.Equals("br/", StringComparison.OrdinalIgnoreCase)
                || name.Equals("br /", StringComparison.OrdinalIgnoreCase)))
            {
                // The style stays the same, so the break joins the buffered text without a flush.
                Text.Append('\n');
                return true;
            }

            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                // The counter stops at zero, so a stray </b> cannot cancel a later <b>.
                return eq < 0 && Change(() => _bold = closing ? Math.Max(0, _bold - 1) : _bold + 1);
            }

            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (closing)
                {
                    return Pop(_colors);
                }

                // A bad or missing value stops before Change runs, leaving the stack untouched.
                return TryParseColor(value, out var color) && Change(() => _colors.Add(color));
            }

            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (closing)
                {
                    return Pop(_sizes);
                }

                return TryParseSize(value, out var size) && Change(() => _sizes.Add(size));
            }

            if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
            {
                if (closing)
                {
                    return Pop(_links);
                }

                if (eq < 0)
                {
                    return false;
                }

                // Copied to a string because a lambda cannot capture a span.
                var id = value.ToString();
                return Change(() =>
                {
                    // Ids are only appended, even when repeated, so an index already stored in a
                    // run stays valid after its link closes.
                    _linkIds.Add(id);
                    _links.Add(_linkIds.Count - 1);
                });
            }

            return false;
        }

        /// <summary>
        /// Percentages and signed values work from the base size, not the enclosing tag's. With a
        /// base of 20, "150%" gives 30, "+4" gives 24, "-4" gives 16 and "18px" gives 18; "-20"
        /// gives 0 and is refused.
        /// </summary>
        private bool TryParseSize(ReadOnlySpan<char> value, out float size)
        {
            size = 0;
            var percent = value.Length > 0 && value[^1] == '%';
            var relative = value.Length > 0 && value[0] is '+' or '-';
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            {
                value = value[..^2];
            }

            var number = percent ? value[..^1] : value;
            // The invariant culture makes '.' the decimal separator on any machine, and the finite
            // test turns away NaN and infinity.
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n))
            {
                return false;
            }

            size = percent ? _baseStyle.FontSize * n / 100 : relative ? _baseStyle.FontSize + n : n;
            return size > 0;
        }

        // Unbalanced closers are dropped: the tag is consumed either way.
        private bool Pop<T>(List<T> stack)
        {
            if (stack.Count > 0)
            {
                Change(() => stack.RemoveAt(stack.Count - 1));
            }

            return true;
        }

        private bool Change(Action change)
        {
            // Must come before the change, since the buffered text was written under the old
            // style.
            Flush();
            change();
            // Rebuilt from the base style each time, so closing a tag brings back the enclosing
            // value, or the base one when its stack is empty. Bold in the base style cannot be
            // switched off by tags.
            _style = _baseStyle with
            {
                Bold = _baseStyle.Bold || _bold > 0,
                Color = _colors.Count > 0 ? _colors[^1] : _baseStyle.Color,
                FontSize = _sizes.Count > 0 ? _sizes[^1] : _baseStyle.FontSize,
                LinkIndex = _links.Count > 0 ? _links[^1] : _baseStyle.LinkIndex,
            };
            return true;
        }
    }
}
