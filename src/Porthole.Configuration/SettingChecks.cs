using System.Globalization;
using System.Text;

namespace Porthole.Configuration;

/// <summary>
/// Checks for setting values, passed to the <see cref="Settings"/> getters: each returns what is wrong with a
/// value (said so that it follows the key and its source), or null when the value is fine.
/// </summary>
public static class SettingChecks
{
    /// <summary>A value that is not empty or only white space.</summary>
    public static string? NotEmpty(string value) =>
        string.IsNullOrWhiteSpace(value) ? "must not be empty" : null;

    /// <summary>A file name alone: not empty, no folder separators, not "." or "..".</summary>
    public static string? FileName(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (string.IsNullOrWhiteSpace(value))
        {
            return "must be a file name, not empty";
        }

        return value.IndexOfAny(['/', '\\', '\0']) >= 0 || value is "." or ".."
            ? $"must be a file name without '/' or '\\', got '{value}'"
            : null;
    }

    /// <summary>A URL scheme as RFC 3986 spells one: a letter, then letters, digits, '+', '-' or '.'.</summary>
    public static string? UrlScheme(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var valid = value.Length > 0 && char.IsAsciiLetter(value[0])
            && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
        return valid ? null : $"'{value}' is not a URL scheme (a letter, then letters, digits, '+', '-' or '.')";
    }

    /// <summary>
    /// Empty, or an absolute <c>http</c> or <c>https</c> address with a host (what follows it, such as a query to which
    /// more text is added, is the address's own). Other schemes (<c>file:</c>, <c>javascript:</c>, <c>data:</c>, ...),
    /// relative addresses and text around the address are refused.
    /// </summary>
    public static string? WebAddressOrEmpty(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0)
        {
            return null;
        }

        var valid = value.Trim().Length == value.Length
            && Uri.TryCreate(value, UriKind.Absolute, out var address)
            && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
            && address.Host.Length > 0;
        return valid ? null : $"must be an http or https address (such as https://example.com/page?channel=), or empty for the bundled page, got '{value}'";
    }

    /// <summary>A list of URL schemes, each as <see cref="UrlScheme"/> accepts it.</summary>
    public static string? UrlSchemes(IReadOnlyList<string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return values.Select(UrlScheme).FirstOrDefault(problem => problem is not null);
    }

    /// <summary>The name of a culture the platform knows (en-US, de-DE, ...), not one it would make up.</summary>
    public static string? Culture(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > 0)
        {
            try
            {
                // Only predefined cultures: on ICU a plain "new CultureInfo" accepts any well-formed garbage.
                _ = CultureInfo.GetCultureInfo(value, predefinedOnly: true);
                return null;
            }
            catch (CultureNotFoundException)
            {
            }
        }

        return $"must name a culture this system knows, such as en-US or de-DE, got '{value}'";
    }

    /// <summary>
    /// A composite format text (placeholders {0}, {1:0.0}, ...) that formats <paramref name="samples"/>: one sample
    /// per value the text is given, of the type it is given. A malformed text, a placeholder beyond the values, or a
    /// format that does not suit its value is refused.
    /// </summary>
    public static Func<string, string?> FormatText(params object[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return text =>
        {
            CompositeFormat format;
            try
            {
                format = CompositeFormat.Parse(text);
            }
            catch (FormatException ex)
            {
                return $"'{text}' is not a valid format text ({Detail(ex)}); write {{{{ and }}}} for a brace";
            }

            if (format.MinimumArgumentCount > samples.Length)
            {
                var given = samples.Length switch
                {
                    0 => "takes no values",
                    1 => "has one value, {0}",
                    _ => $"has {samples.Length} values, {{0}} to {{{samples.Length - 1}}}",
                };
                return $"'{text}' uses {{{format.MinimumArgumentCount - 1}}}, but this text {given}";
            }

            try
            {
                _ = string.Format(CultureInfo.InvariantCulture, format, samples);
                return null;
            }
            catch (FormatException ex)
            {
                return $"'{text}' does not format its values ({Detail(ex)})";
            }
        };
    }

    /// <summary>A .NET number format (standard such as C2 or N0, or custom such as 0.#) that formats <paramref name="sample"/>.</summary>
    public static Func<string, string?> NumberFormat<T>(T sample) where T : IFormattable =>
        format => Formats(sample, format) ? null : $"'{format}' is not a number format (such as C2, N0 or 0.#)";

    /// <summary>A .NET date format, such as yyyy-MM-dd or d.</summary>
    public static string? DateFormat(string format) =>
        Formats(new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local), format) ? null : $"'{format}' is not a date format (such as yyyy-MM-dd or d)";

    private static bool Formats(IFormattable sample, string format)
    {
        try
        {
            _ = sample.ToString(format, CultureInfo.InvariantCulture);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static string Detail(FormatException ex)
    {
        const string Generic = "Input string was not in a correct format.";
        var detail = ex.Message.StartsWith(Generic, StringComparison.Ordinal) ? ex.Message[Generic.Length..].Trim() : ex.Message;
        return detail.Length == 0 ? "a brace out of place" : detail.TrimEnd('.');
    }
}
