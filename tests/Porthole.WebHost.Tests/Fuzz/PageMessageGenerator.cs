/*
 * Builds the fuzz input from the inside out: ReportJson makes an object, Wrap puts quotes or
 * brackets round it, Encode escapes it, and ReportUrl sets it in a query among other pairs. Next
 * chooses between such URLs, links, foreign schemes, fixed edge cases and huge texts, and may pass
 * the finished URL through Mutate. No expected outcome comes with a message, since chance can make
 * or break any of them; it has to be judged from the returned text alone. All choices draw on one
 * Random, so the order and number of draws decide what a seed produces. The settings must hold
 * three report keys and at least one link scheme.
 */
using System.Globalization;
using System.Text;
using App;
using AppModule.Startup;

namespace Porthole.WebHost.Tests.Fuzz;

/// <summary>
/// Raw URLs as a page might navigate to them, random and mutated: reports in every wrapping and encoding,
/// reports of the wrong shape, links, other schemes, broken percent escapes, bytes that are no UTF-8, control
/// characters, lone surrogates, deep JSON, and huge or empty pieces. The same seed gives the same messages.
/// </summary>
public sealed class PageMessageGenerator(int seed, WebSettings texts)
{
    /// <summary>The longest text a huge piece is made of.</summary>
    public const int HugeChars = 200_000;

    // Characters that mean something to a URL, to JSON, to the unwrapping or to a log, and some that are
    // hard to encode: controls, non-ASCII, a pair of surrogates, separators.
    private static readonly string[] _pieces =
    [
        "a", "b", "z", "Q", "0", "7", " ", "\"", "\\", "\\\"", "[", "]", "{", "}", "&", "=", "#", "?", "%", "+", ":", "/",
        ",", "'", "<", ">", "\0", "\t", "\n", "\r", "\u001b[2J", "\u007f", "é", "日本", "\U0001F600", "\u2028", "\uFEFF",
        "\u00a0", "ı", "K", "%41", "%2", "%zz", "%u0041", "%C3%A9", "%FF", "null", "true", "12",
    ];

    /// <summary>
    /// None of these is a complete escape on its own, but the text after the insertion point can
    /// finish one: "%4" put before a 1 reads as %41.
    /// </summary>
    private static readonly string[] _brokenEscapes = ["%", "%4", "%G0", "%%", "%u0041", "%-1", "%+1", "% 1"];

    /// <summary>
    /// Each escape is valid hexadecimal, so these get past the escape check and fail only when the
    /// bytes are decoded. %C3, for one, lacks its continuation byte. Neighbouring escapes in the
    /// URL join the same run of bytes and can change the result.
    /// </summary>
    private static readonly string[] _badUtf8 = ["%FF", "%C3", "%ED%A0%80", "%C0%AF", "%F4%90%80%80", "%E2%82", "%80", "%F0%9F%98"];

    /// <summary>
    /// All are well-formed scheme names, several of them one character or suffix away from a real
    /// one, so they test the comparison of schemes and not the syntax check.
    /// </summary>
    private static readonly string[] _otherSchemes = ["javascript", "file", "http", "https", "data", "porthol", "porthole-x", "porthole.", "mailtox", "about", "blob", "x"];

    /// <summary>
    /// Every helper draws from this one instance. An added, removed or reordered draw changes all
    /// later messages of a seed, so an index noted from an earlier run then points at another
    /// message.
    /// </summary>
    private readonly Random _random = new(seed);

    /// <summary>The next raw URL.</summary>
    public string Next()
    {
        // The bounds are cumulative percentages: 30 plain reports, 25 mutated once, 8 links, 7
        // links of which about half are mutated, 8 other schemes, 8 wrong reports, 4 edge cases, 4
        // huge ones, and the last 6 reports mutated three times.
        var roll = _random.Next(100);
        return roll switch
        {
            < 30 => ReportUrl(),
            < 55 => Mutate(ReportUrl()),
            < 63 => Link(),
            < 70 => _random.Next(2) == 0 ? Mutate(Link()) : Link(),
            < 78 => OtherScheme(),
            < 86 => ReportUrl(WrongReport()),
            < 90 => Edge(),
            < 94 => Huge(),
            _ => Mutate(Mutate(Mutate(ReportUrl()))),
        };
    }

    /// <summary>
    /// A null reportText stands for a fresh, wrapped report; a given one is encoded as it is,
    /// without Wrap, so a caller that wants wrapping does it first.
    /// </summary>
    private string ReportUrl(string? reportText = null)
    {
        var scheme = Pick(texts.BridgeScheme, texts.BridgeScheme.ToUpperInvariant(), "PortHole", texts.BridgeScheme);
        var separator = Pick("://", ":", ":///", "://");
        // The random path loses its '?' and '#', so that the query begins at the '?' added below
        // and is not cut off early by a fragment.
        var path = Pick("report", string.Empty, "r", Text(0, 12).Replace("?", string.Empty, StringComparison.Ordinal).Replace("#", string.Empty, StringComparison.Ordinal));
        var pairs = new List<string> { texts.ReportArgument + "=" + Encode(reportText ?? Wrap(ReportJson())) };
        for (var extra = _random.Next(4); extra > 0; extra--)
        {
            // Inserting at any position, the front included, puts a second report argument before
            // or after the first, which tests that the last one wins. A bare name without '='
            // counts as an empty report, and %72 hides an r, so that name matches only once it is
            // decoded.
            pairs.Insert(_random.Next(pairs.Count + 1), _random.Next(6) switch
            {
                0 => string.Empty,
                1 => "other=" + Encode(Text(0, 10)),
                2 => texts.ReportArgument,
                3 => texts.ReportArgument + "=" + Encode(Wrap(ReportJson())),
                4 => "%72eport=" + Encode(ReportJson()),
                _ => Encode(Text(1, 6)) + "=" + Encode(Text(0, 6)),
            });
        }

        var url = scheme + separator + path + "?" + string.Join('&', pairs);
        return _random.Next(8) == 0 ? url + "#" + Text(0, 10) : url;
    }

    /// <summary>A report object, mostly of the right shape, with texts that are hard to carry.</summary>
    private string ReportJson()
    {
        var keys = texts.ReportKeys;
        var members = new List<string>
        {
            Member(keys[0], Json(Text(0, 12))),
            Member(keys[1], Value()),
            Member(keys[2], _random.Next(6) == 0 ? Pick("12", "true", "false", "-0.5", "1e3") : Json(Text(0, 24))),
        };
        switch (_random.Next(10))
        {
            case 0:
                members.RemoveAt(_random.Next(members.Count));
                break;
            case 1:
                members.Add(members[_random.Next(members.Count)]);
                break;
            case 2:
                members.Add(Member(Text(1, 6), Json(Text(0, 6))));
                break;
            case 3:
                members[0] = Member("\\u" + ((int)keys[0][0]).ToString("x4", CultureInfo.InvariantCulture) + keys[0][1..], Json(Text(0, 6)));
                break;
            case 4:
                members[0] = Member(keys[0].ToUpperInvariant(), Json(Text(0, 6)));
                break;
            default:
                break;
        }

        // Members are found by key, so their order must not matter.
        Shuffle(members);
        var space = Pick(string.Empty, " ", "\n", "\t ", string.Empty);
        return "{" + space + string.Join("," + space, members) + space + "}";
    }

    /// <summary>
    /// Seven draws in twelve give a small plain integer. The rest probe the 32-bit limits, numbers
    /// that are valid JSON but no decimal integer (1.0, 1e3), and spellings that JSON refuses (007,
    /// +1). Inside a string other rules hold: the oracle takes " -7 " as -7 and "0012" as 12, yet
    /// refuses "12a".
    /// </summary>
    private string Value() => _random.Next(12) switch
    {
        0 => Pick("2147483647", "-2147483648", "2147483648", "-2147483649", "0", "-0", "99999999999999999999"),
        1 => Pick("1.5", "1.0", "1e3", "1E+2", "-1e-2", "007", "+1", ".5", "0x10", "NaN", "Infinity"),
        2 => Json(Pick(" -7 ", "+12", "12a", "1 2", "", " ", "١٢", "１２", "12\u0000", "\u000b12\u000c", "12\n", "--1", "0012")),
        3 => Pick("true", "false", "null", "{}", "[]", "[1]", "{\"a\":1}"),
        4 => Json(_random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture)),
        _ => _random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A report of the wrong shape or type, deep or broken JSON, or a text that only looks like one.</summary>
    private string WrongReport() => _random.Next(12) switch
    {
        0 => new string('[', Depth()) + new string(']', _random.Next(2) == 0 ? 0 : Depth()),
        1 => Nested(Depth()),
        2 => Pick("12", "\"text\"", "null", "true", "[]", "[{}]", "{}", " ", string.Empty),
        3 => $"{{\"{texts.ReportKeys[0]}\":{Pick("null", "{}", "[1]", "{\"a\":[]}")},\"{texts.ReportKeys[1]}\":1,\"{texts.ReportKeys[2]}\":\"d\"}}",
        4 => Truncated(ReportJson()),
        5 => "{name:1}",
        6 => ReportJson() + Pick(",", "}", " x", "\u0000", "{}"),
        7 => "{\"" + texts.ReportKeys[0] + "\":\"" + Pick("\\ud800", "\\udc00\\ud800", "\\ud83d\\ude00", "\\u0000", "\\x41", "\\", "\\u12") + "\",\"" + texts.ReportKeys[1] + "\":1,\"" + texts.ReportKeys[2] + "\":\"d\"}",
        8 => "{\"" + texts.ReportKeys[0] + "\":\"" + Pick("\ud800", "\udc00", "a\ud800b") + "\",\"" + texts.ReportKeys[1] + "\":1,\"" + texts.ReportKeys[2] + "\":\"d\"}",
        9 => "\uFEFF" + ReportJson(),
        10 => Pick("\"", "\"\"", "[", string.Empty) + "\"[" + ReportJson() + "]\"",
        _ => Text(0, 40),
    };

    /// <summary>
    /// Opens depth objects, each the value of the one before, and closes as many: depth 2 gives
    /// {"k":{"k":1}} for a key k. Building it in a loop keeps the generator itself free of
    /// recursion at 5,000 levels.
    /// </summary>
    private string Nested(int depth)
    {
        var key = texts.ReportKeys[0];
        var builder = new StringBuilder();
        for (var i = 0; i < depth; i++)
        {
            builder.Append("{\"").Append(key).Append("\":");
        }

        builder.Append('1');
        builder.Append('}', depth);
        return builder.ToString();
    }

    /// <summary>
    /// The oracle refuses nesting at any level, so the depth drawn here must make no difference to
    /// the outcome.
    /// </summary>
    private int Depth() => Pick(1, 2, 63, 64, 65, 200, 5_000);

    private string Link()
    {
        // An empty list of schemes would throw here, and an empty scheme in the next statement,
        // which reads its first character. The changes of case there must not matter, since
        // schemes are compared without it.
        var scheme = texts.ExternalLinkSchemes[_random.Next(texts.ExternalLinkSchemes.Count)];
        scheme = Pick(scheme, scheme.ToUpperInvariant(), char.ToUpperInvariant(scheme[0]) + scheme[1..]);
        // The trailing characters of the last arm test trimming: the oracle expects the link
        // without an ending space, tab, line feed or U+00A0, but a NUL is not white space and
        // stays.
        var body = _random.Next(6) switch
        {
            0 => "hello@example.com",
            1 => "+1555" + _random.Next(1_000_000).ToString(CultureInfo.InvariantCulture) + "?body=" + Encode(Text(0, 20)),
            2 => "//" + Text(0, 20),
            3 => Text(0, 30),
            4 => string.Empty,
            _ => "someone@example.com?subject=" + Encode(Text(0, 10)) + Pick(string.Empty, " ", "\n", "\t", "\u00a0", "\u0000"),
        };
        return scheme + ":" + body;
    }

    /// <summary>
    /// The third arm uses names that break the scheme syntax, such as "1abc" or one with a space at
    /// either end, in front of a real report tail; the report must not be forwarded. The fourth has
    /// no scheme at all, as a '?' stands before any colon.
    /// </summary>
    private string OtherScheme() => _random.Next(5) switch
    {
        0 => Pick(_otherSchemes) + ":" + AfterScheme(ReportUrl()),
        1 => RandomSchemeName() + ":" + Text(0, 30),
        2 => Pick("1abc", "-x", "a b", "é", "+x", ".x", "\u0000x", "x\u0000", "porthole ", " porthole", "\uFF50orthole") + ":" + AfterScheme(ReportUrl()),
        3 => "?" + texts.ReportArgument + "=" + Encode(ReportJson()),
        _ => Text(0, 40),
    };

    /// <summary>
    /// Makes a syntactically valid name of 1 to 12 characters: one letter, then up to 11 from the
    /// wider set.
    /// </summary>
    private string RandomSchemeName()
    {
        const string First = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        const string Rest = First + "0123456789+-.";
        var builder = new StringBuilder().Append(First[_random.Next(First.Length)]);
        for (var n = _random.Next(12); n > 0; n--)
        {
            builder.Append(Rest[_random.Next(Rest.Length)]);
        }

        return builder.ToString();
    }

    /// <summary>
    /// All arguments are built before Pick chooses, so each call draws for three whole reports even
    /// when it returns ":". Some outcomes by the oracle: a '?' behind '#' belongs to the fragment
    /// and is ignored, %7B%7D is an empty object and is refused for its missing keys, and a doubled
    /// '=' leaves one in front of the JSON, which is refused too.
    /// </summary>
    private string Edge() => Pick(
        string.Empty,
        ":",
        "://",
        texts.BridgeScheme + ":",
        texts.BridgeScheme + "://",
        texts.BridgeScheme + "://?",
        texts.BridgeScheme + "://r?" + texts.ReportArgument,
        texts.BridgeScheme + "://r?" + texts.ReportArgument + "=",
        texts.BridgeScheme + "://r?&&&=&" + texts.ReportArgument + "=%7B%7D",
        texts.BridgeScheme + "://r#?" + texts.ReportArgument + "=" + Encode(ReportJson()),
        texts.BridgeScheme + "://r?" + texts.ReportArgument + "=" + Encode(ReportJson()) + "&" + texts.ReportArgument,
        texts.BridgeScheme + "://r?" + texts.ReportArgument + "==" + Encode(ReportJson()),
        texts.BridgeScheme + "://r?" + texts.ReportArgument + "=%22%22",
        texts.BridgeScheme + "://r?" + texts.ReportArgument + "=%5B%5D",
        texts.BridgeScheme + "://r?" + texts.ReportArgument + "=%22%5B%22",
        "mailto:",
        "tel:",
        "sms://");

    private string Huge()
    {
        // The upper bound is exclusive, so a piece has 10,000 to 199,999 characters before
        // escaping, which can make the URL several times longer.
        var length = _random.Next(10_000, HugeChars);
        var filler = new string(Pick('a', '%', '"', '[', '\\', 'é'), length);
        var keys = texts.ReportKeys;
        // The arms put the bulk in different places: a value, the path, the number of pairs (one
        // for every ten of length), a link, or the scheme itself. The last arm encodes twice, so a
        // single decoding can still leave escapes in the report.
        return _random.Next(7) switch
        {
            0 => ReportUrl($"{{\"{keys[0]}\":\"n\",\"{keys[1]}\":1,\"{keys[2]}\":\"{new string('d', length)}\"}}"),
            1 => ReportUrl(Wrap($"{{\"{keys[0]}\":{Json(filler)},\"{keys[1]}\":2,\"{keys[2]}\":\"d\"}}")),
            2 => texts.BridgeScheme + "://" + new string('p', length) + FromQuery(ReportUrl()),
            3 => ReportUrl() + "&" + string.Join('&', Enumerable.Range(0, length / 10).Select(i => "k" + i.ToString(CultureInfo.InvariantCulture) + "=v")),
            4 => Pick(texts.ExternalLinkSchemes.ToArray()) + ":" + new string('m', length),
            5 => new string('s', length) + ":" + filler,
            _ => ReportUrl(Encode(filler)),
        };
    }

    private string Mutate(string url)
    {
        // An empty URL has nothing to cut or copy, so it becomes a short random text.
        if (url.Length == 0)
        {
            return Text(0, 5);
        }

        // The position may be the very end, where the span from at to to is empty and the arms
        // that cut, copy or raise it change nothing. Positions count UTF-16 units, so a cut can
        // split a surrogate pair.
        var at = _random.Next(url.Length + 1);
        var to = Math.Min(url.Length, at + _random.Next(1, 8));
        // Just the chosen arm runs and draws, unlike the arguments of Pick. The last arm appends
        // at the end of the URL, because Remove(at, 1) would throw there.
        return _random.Next(10) switch
        {
            0 => url.Remove(at, to - at),
            1 => url.Insert(at, Text(1, 3)),
            2 => url.Insert(at, Pick(_brokenEscapes)),
            3 => url.Insert(at, Pick(_badUtf8)),
            4 => url.Insert(at, url[at..to]),
            5 => url[..at],
            6 => url.Insert(at, Pick("#", "?", "&", "=", "&&", "%26", "%3D", "%23")),
            7 => url[..at] + url[at..to].ToUpperInvariant() + url[to..],
            8 => url.Insert(at, Pick("\ud800", "\udc00", "\0", "\r\n", "\u001b")),
            _ => at < url.Length ? url.Remove(at, 1).Insert(at, Pick(_pieces)) : url + Pick(_pieces),
        };
    }

    /// <summary>The report as the page may wrap it: bare, in quotes, in brackets, both, or a near miss.</summary>
    private string Wrap(string json)
    {
        // Only quotes are escaped, not backslashes. A report holding x\"y turns into x\\"y, where
        // a JSON reader takes the quote as the end of the string; such a wrapping is no single
        // JSON string, and the oracle falls back to stripping quotes and brackets.
        var escaped = json.Replace("\"", "\\\"", StringComparison.Ordinal);
        return _random.Next(10) switch
        {
            < 4 => json,
            4 => "\"" + escaped + "\"",
            5 => "[" + json + "]",
            6 => "\"[" + escaped + "]\"",
            7 => "[\"" + escaped + "\"]",
            8 => "\"\"" + escaped + "\"",
            _ => Pick("[[", "\"", "[", "\"[") + json + Pick("]", "\"", "]]", string.Empty),
        };
    }

    /// <summary>Percent-encodes <paramref name="text"/> the way a page might: fully, minimally, with '+' for spaces, or not at all.</summary>
    private string Encode(string text)
    {
        // One mode holds for the whole text: 0 escapes all but unreserved characters, 1 and 2
        // escape little, 3 escapes nothing, and 4 escapes even letters. In mode 3 a raw '&' or '#'
        // ends the report early, and a raw '+' is read back as a space.
        var mode = _random.Next(5);
        var builder = new StringBuilder(text.Length * 2);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A pair is encoded as one character, U+1F600 giving %F0%9F%98%80; each half by itself
            // has no UTF-8 form.
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var unreserved = char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~';
            var mustEscape = c is '&' or '#' or '%' or '+' || (mode == 1 && c is '=' or '?');
            var escape = mode switch
            {
                0 => !unreserved,
                1 => mustEscape || c > 0x7e || c < 0x20,
                2 => mustEscape && c != ' ',
                3 => false,
                _ => true,
            };
            if (mode == 2 && c == ' ')
            {
                builder.Append('+');
            }
            else if (!escape || (char.IsSurrogate(c) && !pair))
            {
                // A lone surrogate is written raw in every mode, because GetBytes would replace it
                // with U+FFFD and the message would lose it.
                builder.Append(c);
            }
            else
            {
                foreach (var b in Encoding.UTF8.GetBytes(pair ? text.Substring(i, 2) : c.ToString()))
                {
                    builder.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
                }
            }

            // The low half was already covered by the escaped bytes, or is appended here when the
            // pair is written raw. Skipping it keeps it from being handled again as a lone
            // surrogate.
            if (pair)
            {
                if (!escape)
                {
                    builder.Append(text[i + 1]);
                }

                i++;
            }
        }

        return builder.ToString();
    }

    /// <summary>A JSON string literal of <paramref name="text"/>, escaped one of several valid ways.</summary>
    private string Json(string text)
    {
        var mode = _random.Next(3);
        var builder = new StringBuilder("\"");
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append(mode == 2 ? "\\u005C" : "\\\\");
                    break;
                case '\n' when mode == 0:
                    builder.Append("\\n");
                    break;
                case '/' when mode == 1:
                    builder.Append("\\/");
                    break;
                // The mode condition belongs to the second label alone, so control characters are
                // escaped in every mode, as JSON demands. In mode 2 each half of a surrogate pair
                // gets an escape of its own.
                case < ' ':
                case > '~' when mode == 2:
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }

        return builder.Append('"').ToString();
    }

    /// <summary>
    /// Without a colon IndexOf gives -1 and the slice starts at 0, so the whole text comes back.
    /// </summary>
    private static string AfterScheme(string url) => url[(url.IndexOf(':', StringComparison.Ordinal) + 1)..];

    /// <summary>
    /// Needs a '?' in the text and throws without one; ReportUrl always writes one.
    /// </summary>
    private static string FromQuery(string url) => url[url.IndexOf('?', StringComparison.Ordinal)..];

    /// <summary>
    /// Any length from nothing to the full text can come out, so now and then the report stays
    /// whole.
    /// </summary>
    private string Truncated(string text) => text[.._random.Next(text.Length + 1)];

    private static string Member(string key, string value) => "\"" + key + "\":" + value;

    /// <summary>
    /// Both bounds are inclusive and count pieces, not characters: one draw in three takes a whole
    /// entry of _pieces, so Text(0, 12) can return more than 12 characters.
    /// </summary>
    private string Text(int min, int max)
    {
        var builder = new StringBuilder();
        for (var n = _random.Next(min, max + 1); n > 0; n--)
        {
            builder.Append(_random.Next(3) == 0 ? _pieces[_random.Next(_pieces.Length)] : ((char)_random.Next('a', 'z' + 1)).ToString());
        }

        return builder.ToString();
    }

    /// <summary>
    /// A choice listed twice is twice as likely, which is how callers favour the usual form. An
    /// empty array throws.
    /// </summary>
    private T Pick<T>(params T[] choices) => choices[_random.Next(choices.Length)];

    /// <summary>
    /// Fisher-Yates from the end: j may equal i, which leaves an element in place and keeps all
    /// orders equally likely.
    /// </summary>
    private void Shuffle<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = _random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
