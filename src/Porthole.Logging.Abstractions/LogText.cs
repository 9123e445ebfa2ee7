using System.Globalization;
using System.Text;

namespace Porthole.Logging;

/// <summary>
/// Text helpers for log lines that quote outside input: cutting a long text with a mark saying how much went,
/// spelling out characters that could break a line, and masking a value the log must not keep.
/// </summary>
public static class LogText
{
    /// <summary>The shortest length a text is cut to, so the mark never outweighs what is kept.</summary>
    public const int MinCutChars = 16;

    /// <summary>How many leading characters of a masked value the log keeps.</summary>
    public const int MaskedKeptChars = 8;

    /// <summary>What follows the kept characters of a masked value.</summary>
    public const string MaskMark = "…";

    /// <summary>
    /// <paramref name="text"/> as it is when it has at most <paramref name="maxChars"/> characters; else its first
    /// <paramref name="maxChars"/> characters (one fewer rather than half a surrogate pair) followed by
    /// "… (18,230 more characters)". A null text is empty.
    /// </summary>
    public static string Cut(string? text, int maxChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, MinCutChars);
        if (text is null)
        {
            return string.Empty;
        }

        if (text.Length <= maxChars)
        {
            return text;
        }

        var kept = char.IsHighSurrogate(text[maxChars - 1]) ? maxChars - 1 : maxChars;
        return string.Concat(text.AsSpan(0, kept), CutMark(text.Length - kept));
    }

    /// <summary>The mark put after a cut text: "… (1 more character)", "… (18,230 more characters)".</summary>
    public static string CutMark(int charsCut) =>
        string.Create(CultureInfo.InvariantCulture, $"… ({charsCut:N0} more {(charsCut == 1 ? "character" : "characters")})");

    /// <summary>
    /// <paramref name="text"/> as people read it, on one line: quotes, backslashes and non-ASCII letters stay as they
    /// are; line breaks and tabs become \n, \r and \t, and every other control character, the Unicode line and
    /// paragraph separators and the bidirectional controls (which could reorder what a reader sees) become \uXXXX.
    /// A null text is empty.
    /// </summary>
    public static string Readable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var first = IndexOfUnreadable(text);
        if (first < 0)
        {
            return text;
        }

        var into = new StringBuilder(text.Length + 16);
        into.Append(text.AsSpan(0, first));
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n':
                    into.Append("\\n");
                    break;
                case '\r':
                    into.Append("\\r");
                    break;
                case '\t':
                    into.Append("\\t");
                    break;
                default:
                    if (IsUnreadable(c))
                    {
                        into.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        into.Append(c);
                    }

                    break;
            }
        }

        return into.ToString();
    }

    /// <summary>
    /// <paramref name="value"/> masked for the log: its first <see cref="MaskedKeptChars"/> characters followed by
    /// <see cref="MaskMark"/> ("1a2b3c4d…"); a value no longer than that shows only the mark.
    /// </summary>
    public static string Mask(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length <= MaskedKeptChars)
        {
            return MaskMark;
        }

        var kept = char.IsHighSurrogate(value[MaskedKeptChars - 1]) ? MaskedKeptChars - 1 : MaskedKeptChars;
        return string.Concat(value.AsSpan(0, kept), MaskMark);
    }

    private static int IndexOfUnreadable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (IsUnreadable(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsUnreadable(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
