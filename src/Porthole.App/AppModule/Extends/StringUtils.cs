using System.Globalization;
using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Formatters for display: money in hundredths, whole amounts, abbreviated numbers and masked texts.</summary>
public static class StringUtils
{
    /// <summary>The value in hundredths as a money amount in the current culture; optionally without leading "$" and with the configured replacement.</summary>
    public static string FormatCents(int value, bool trim, bool replace)
    {
        var texts = HelperSettings.Format;
        var amount = value / 100m;
        var text = amount.ToString(texts.DecimalFormat, CultureInfo.CurrentCulture);
        if (trim)
        {
            text = text.TrimStart('$');
        }

        if (replace && texts.CentsReplace.Length > 0)
        {
            text = text.Replace(texts.CentsReplace, texts.CentsReplacement, StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>The value in hundredths as a money amount without leading "$".</summary>
    public static string FormatCentsTrimmed(int value) => FormatCents(value, trim: true, replace: false);

    /// <summary>The value in the configured whole-amount format, without leading "$".</summary>
    public static string FormatIntegerTrimmed(int value) =>
        value.ToString(HelperSettings.Format.IntegerFormat, CultureInfo.CurrentCulture).TrimStart('$');

    /// <summary>The value shortened with a thousands, millions or billions suffix; below 1,000 (and negative) as plain text.</summary>
    public static string AbbreviateNumber(long value)
    {
        var texts = HelperSettings.Format;
        if (value >= 1_000_000_000)
        {
            return ((float)value / 1e9f).ToString(texts.ShortNumberFormat, CultureInfo.CurrentCulture) + texts.BillionsSuffix;
        }

        if (value >= 1_000_000)
        {
            return ((float)value / 1e6f).ToString(texts.ShortNumberFormat, CultureInfo.CurrentCulture) + texts.MillionsSuffix;
        }

        if (value < 1_000)
        {
            return value.ToString(CultureInfo.CurrentCulture);
        }

        return ((float)value / 1e3f).ToString(texts.ShortNumberFormat, CultureInfo.CurrentCulture) + texts.ThousandsSuffix;
    }

    /// <summary>The text with its middle hidden: the first and last thirds kept, the rest as asterisks.</summary>
    public static string? MaskText(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length == 1)
        {
            return text;
        }

        if (text.Length == 2)
        {
            return text[0] + HelperSettings.Format.TwoCharacterMask;
        }

        var n = text.Length;
        var k = Math.Max(1, n / 3);
        return string.Concat(text.AsSpan(0, k), new string('*', n - (2 * k)), text.AsSpan(n - k));
    }
}
