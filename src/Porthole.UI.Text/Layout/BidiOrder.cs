using System.Globalization;
using System.Text;

namespace Porthole.UI.Text;

/// <summary>
/// The order in which a line's characters are drawn, left to right, by the Unicode bidirectional algorithm (UAX #9)
/// for text without explicit embeddings: each character gets a strength (left-to-right letters, right-to-left letters
/// of Hebrew and Arabic, numbers, neutrals), neutrals take the direction of the strong text around them or the
/// paragraph's, levels follow, and each run at a level is reversed from the highest down (rule L2).
/// </summary>
public static class BidiOrder
{
    private enum Strength
    {
        Neutral,
        LeftToRight,
        RightToLeft,
        Number,
    }

    /// <summary>Whether <paramref name="codepoint"/> is a right-to-left letter (Hebrew, Arabic, Syriac, Thaana, N'Ko and their presentation forms).</summary>
    public static bool IsRightToLeft(int codepoint) => codepoint is
        (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF);

    /// <summary>Whether the paragraph of <paramref name="codepoints"/> reads right to left: its first strong character is a right-to-left one (rules P2, P3).</summary>
    public static bool ParagraphIsRightToLeft(IReadOnlyList<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        foreach (var codepoint in codepoints)
        {
            switch (StrengthOf(codepoint))
            {
                case Strength.RightToLeft:
                    return true;
                case Strength.LeftToRight:
                    return false;
            }
        }

        return false;
    }

    /// <summary>
    /// The indexes of <paramref name="codepoints"/> (one line) in the order they are drawn from left to right, in a
    /// paragraph of the direction <paramref name="rightToLeft"/> gives.
    /// </summary>
    public static int[] VisualOrder(IReadOnlyList<int> codepoints, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        var n = codepoints.Count;
        var strengths = new Strength[n];
        for (var i = 0; i < n; i++)
        {
            strengths[i] = StrengthOf(codepoints[i]);
        }

        // W4, W5: one separator between two digits (1,000 or 10:30) and a terminator beside a number (50%, $5) belong to it.
        for (var i = 0; i < n; i++)
        {
            if (strengths[i] != Strength.Neutral)
            {
                continue;
            }

            var between = i > 0 && i < n - 1 && strengths[i - 1] == Strength.Number && strengths[i + 1] == Strength.Number
                && codepoints[i] is ',' or '.' or ':' or '/' or 0x066B or 0x066C;
            var beside = codepoints[i] is '%' or '$' or '#' or '+' or 0x00B0 or 0x20AC or 0x00A3 or 0x00A5 or 0x066A
                && ((i > 0 && strengths[i - 1] == Strength.Number) || (i < n - 1 && strengths[i + 1] == Strength.Number));
            if (between || beside)
            {
                strengths[i] = Strength.Number;
            }
        }

        // W7: a number whose last strong character before it is left-to-right (or the paragraph, when none) is
        // left-to-right itself.
        var lastStrong = rightToLeft ? Strength.RightToLeft : Strength.LeftToRight;
        for (var i = 0; i < n; i++)
        {
            if (strengths[i] is Strength.LeftToRight or Strength.RightToLeft)
            {
                lastStrong = strengths[i];
            }
            else if (strengths[i] == Strength.Number && lastStrong == Strength.LeftToRight && codepoints[i] is not ((>= 0x0660 and <= 0x0669) or 0x066B or 0x066C))
            {
                strengths[i] = Strength.LeftToRight;
            }
        }

        // N1, N2: a run of neutrals between two strong characters of one direction (numbers count as right to left
        // there) takes that direction; any other takes the paragraph's.
        var paragraph = rightToLeft ? Strength.RightToLeft : Strength.LeftToRight;
        for (var i = 0; i < n; i++)
        {
            if (strengths[i] != Strength.Neutral)
            {
                continue;
            }

            var end = i;
            while (end < n && strengths[end] == Strength.Neutral)
            {
                end++;
            }

            var before = i > 0 ? Direction(strengths[i - 1]) : paragraph;
            var after = end < n ? Direction(strengths[end]) : paragraph;
            var resolved = before == after ? before : paragraph;
            for (var k = i; k < end; k++)
            {
                strengths[k] = resolved;
            }

            i = end - 1;
        }

        // I1, I2: the levels. Numbers sit one above right-to-left text and two above left-to-right text.
        var levels = new int[n];
        var baseLevel = rightToLeft ? 1 : 0;
        var highest = baseLevel;
        for (var i = 0; i < n; i++)
        {
            levels[i] = (baseLevel, strengths[i]) switch
            {
                (0, Strength.RightToLeft) => 1,
                (0, Strength.Number) => 2,
                (1, Strength.LeftToRight or Strength.Number) => 2,
                _ => baseLevel,
            };
            highest = Math.Max(highest, levels[i]);
        }

        // L2: from the highest level down to the lowest odd one, reverse every run at that level or above.
        var order = new int[n];
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
        }

        for (var level = highest; level >= 1; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }

                var end = i;
                while (end < n && levels[order[end]] >= level)
                {
                    end++;
                }

                Array.Reverse(order, i, end - i);
                i = end - 1;
            }
        }

        return order;
    }

    private static Strength Direction(Strength strength) => strength == Strength.Number ? Strength.RightToLeft : strength;

    private static Strength StrengthOf(int codepoint)
    {
        if (IsRightToLeft(codepoint))
        {
            // Arabic-Indic digits are numbers, not letters.
            return codepoint is (>= 0x0660 and <= 0x0669) or (>= 0x06F0 and <= 0x06F9) ? Strength.Number : Strength.RightToLeft;
        }

        if (!Rune.TryCreate(codepoint, out var rune))
        {
            return Strength.Neutral;
        }

        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.DecimalDigitNumber => Strength.Number,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark => Strength.LeftToRight,
            _ => Strength.Neutral,
        };
    }
}
