using System.Globalization;

namespace Porthole.Engine;

/// <summary>Text helpers for log lines that quote outside input: cutting a long text with a mark saying how much went.</summary>
public static class LogText
{
    /// <summary>The shortest length a text is cut to, so the mark never outweighs what is kept.</summary>
    public const int MinCutChars = 16;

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
}
