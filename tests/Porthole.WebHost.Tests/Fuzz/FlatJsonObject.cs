/*
 * Parses a report by hand in one pass from left to right, so that BridgeOracle can get its keys
 * and values without a JSON library. TryRead turns away text with an unpaired surrogate, then
 * hands the rest to a fresh Reader, whose ReadDocument drives the smaller Read, Take and Skip
 * methods. These share one cursor, which stands on the first character not yet consumed. Null
 * means failure at each level and goes straight up to the caller of TryRead. The cursor is not
 * moved back after a failure, so a Reader serves for one document.
 */
using System.Globalization;
using System.Text;

namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>
/// The oracle's own reader of a report: one JSON object (RFC 8259) whose every value is a string, a number or a
/// boolean, read as text (a number as written, a boolean as "true" or "false"); a repeated key keeps its last
/// value. Anything else, text that is not well-formed UTF-16 included, is not a report. Nesting of any depth is
/// refused, so there is no depth to run out of.
/// </summary>
public static class FlatJsonObject
{
    private static readonly System.Buffers.SearchValues<char> _hexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>The object's keys and values, or null when <paramref name="text"/> is not such an object.</summary>
    public static Dictionary<string, string>? TryRead(string text)
    {
        if (!IsWellFormedUtf16(text))
        {
            return null;
        }

        var reader = new Reader(text);
        return reader.ReadDocument();
    }

    /// <summary>Whether every surrogate in <paramref name="text"/> is half of a pair.</summary>
    public static bool IsWellFormedUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // The pair test has to come first, because the high half of a good pair is itself a
            // surrogate and would be refused by the test below. A high half at the end of the
            // text, or before anything but a low half, falls through to that refusal.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private sealed class Reader(string text)
    {
        /// <summary>
        /// Index of the next unread character, from 0 up to text.Length, where the whole text has
        /// been consumed.
        /// </summary>
        private int _at;

        public Dictionary<string, string>? ReadDocument()
        {
            SkipSpace();
            if (!Take('{'))
            {
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            SkipSpace();
            if (!Take('}'))
            {
                while (true)
                {
                    SkipSpace();
                    var key = ReadString();
                    SkipSpace();
                    if (key is null || !Take(':'))
                    {
                        return null;
                    }

                    SkipSpace();
                    var value = ReadValue();
                    if (value is null)
                    {
                        return null;
                    }

                    // The indexer overwrites where Add would throw, so {"a":1,"a":2} gives "2" for
                    // a.
                    values[key] = value;
                    SkipSpace();
                    if (Take('}'))
                    {
                        break;
                    }

                    // After a comma the loop needs another key, so the trailing comma in {"a":1,}
                    // ends in null when ReadString meets the brace.
                    if (!Take(','))
                    {
                        return null;
                    }
                }
            }

            SkipSpace();
            // Anything but white space after the closing brace fails the whole document: {} gives
            // an empty dictionary, {}} gives null.
            return _at == text.Length ? values : null;
        }

        private string? ReadValue()
        {
            if (_at >= text.Length)
            {
                return null;
            }

            // The first character alone picks the reader, so null, a nested object or array, +1
            // and .5 all fail here.
            return text[_at] switch
            {
                '"' => ReadString(),
                '-' or (>= '0' and <= '9') => ReadNumber(),
                't' => TakeWord("true") ? "true" : null,
                'f' => TakeWord("false") ? "false" : null,
                _ => null,
            };
        }

        /// <summary>
        /// Returns the slice as written, so 1e3 stays "1e3" and is not turned into 1000. For 007 it
        /// returns "0" and leaves 07 unread, and ReadDocument then fails because neither a comma
        /// nor a brace follows.
        /// </summary>
        private string? ReadNumber()
        {
            var start = _at;
            Take('-');
            if (Take('0'))
            {
                // A leading zero stands alone.
            }
            else if (!TakeDigits())
            {
                return null;
            }

            if (Take('.') && !TakeDigits())
            {
                return null;
            }

            if (Take('e') || Take('E'))
            {
                // The short circuit takes one sign at most: in 1e+-2 the minus is left over, and
                // TakeDigits fails on it.
                _ = Take('+') || Take('-');
                if (!TakeDigits())
                {
                    return null;
                }
            }

            return text[start.._at];
        }

        private bool TakeDigits()
        {
            var start = _at;
            while (_at < text.Length && text[_at] is >= '0' and <= '9')
            {
                _at++;
            }

            return _at > start;
        }

        private string? ReadString()
        {
            if (!Take('"'))
            {
                return null;
            }

            var into = new StringBuilder();
            while (_at < text.Length)
            {
                var c = text[_at++];
                if (c == '"')
                {
                    var value = into.ToString();
                    return IsWellFormedUtf16(value) ? value : null;
                }

                // JSON wants control characters escaped, so a raw line feed inside a string fails
                // while the two characters \n pass.
                if (c < 0x20)
                {
                    return null;
                }

                if (c != '\\')
                {
                    into.Append(c);
                    continue;
                }

                if (_at >= text.Length)
                {
                    return null;
                }

                var escape = text[_at++];
                switch (escape)
                {
                    case '"' or '\\' or '/':
                        into.Append(escape);
                        break;
                    case 'b':
                        into.Append('\b');
                        break;
                    case 'f':
                        into.Append('\f');
                        break;
                    case 'n':
                        into.Append('\n');
                        break;
                    case 'r':
                        into.Append('\r');
                        break;
                    case 't':
                        into.Append('\t');
                        break;
                    case 'u' when _at + 4 <= text.Length && !text.AsSpan(_at, 4).ContainsAnyExcept(_hexDigits):
                        // Digits checked first: the runtime's number reader would let trailing NULs through.
                        into.Append((char)int.Parse(text.AsSpan(_at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                        _at += 4;
                        break;
                    default:
                        return null;
                }
            }

            return null;
        }

        private bool TakeWord(string word)
        {
            // The comparison stops where the text ends, so "tru" is merely unequal and needs no
            // bounds check. What follows the word is not looked at here; in truex the x fails in
            // ReadDocument.
            if (string.CompareOrdinal(text, _at, word, 0, word.Length) != 0)
            {
                return false;
            }

            _at += word.Length;
            return true;
        }

        private bool Take(char c)
        {
            if (_at < text.Length && text[_at] == c)
            {
                _at++;
                return true;
            }

            return false;
        }

        private void SkipSpace()
        {
            // JSON allows just these four; char.IsWhiteSpace would also let through characters
            // such as U+00A0.
            while (_at < text.Length && text[_at] is ' ' or '\t' or '\n' or '\r')
            {
                _at++;
            }
        }
    }
}
