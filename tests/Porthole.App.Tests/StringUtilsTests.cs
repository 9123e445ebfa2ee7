/*
 * Checks the text helpers for money, abbreviated numbers, masking and audio names against the
 * default configuration. The constructor sets the thread's culture to en-US and composes an
 * engine, and Dispose restores the culture that was there before.
 */
using System.Globalization;
using AppModule.Extends;
using Xunit;

namespace Porthole.App.Tests;

public sealed class StringUtilsTests : IDisposable
{
    /// <summary>
    /// Read when the object is made, before the constructor body changes the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // Default formats: money "C2", whole "C0", short "0.#", suffixes K, M, B; en-US gives the "$" they trim.
    public StringUtilsTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        _ = ComposedEngine.New();
    }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// For example, 5 cents is 0.05 and is shown as "0.05" once the dollar sign is gone.
    /// </summary>
    [Theory]
    [InlineData(1999, "19.99")]
    [InlineData(100000, "1,000.00")]
    [InlineData(5, "0.05")]
    public void Cents_are_divided_exactly_and_lose_the_leading_dollar(int cents, string expected)
    {
        Assert.Equal(expected, StringUtils.FormatCentsTrimmed(cents));
    }

    [Fact]
    public void Cents_can_keep_the_dollar_and_apply_the_configured_replacement()
    {
        Assert.Equal("$12.00", StringUtils.FormatCents(1200, trim: false, replace: false));
        // The replacement turns "$12.00" into "$12" by dropping the zero cents.
        Assert.Equal("$12", StringUtils.FormatCents(1200, trim: false, replace: true));
        Assert.Equal("1,235", StringUtils.FormatIntegerTrimmed(1235));
    }

    /// <summary>
    /// A value below the first threshold is written as it is, and so is a negative one: -5000 gets
    /// no suffix.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1_000L, "1K")]
    [InlineData(1_500L, "1.5K")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(2_500_000_000L, "2.5B")]
    [InlineData(-5_000L, "-5000")]
    public void Numbers_are_abbreviated_by_the_first_matching_row(long value, string expected)
    {
        Assert.Equal(expected, StringUtils.AbbreviateNumber(value));
    }

    /// <summary>
    /// Each end keeps a third of the length, rounded down: 5 letters keep 1 and 1, 6 keep 2 and 2.
    /// Two letters still keep the first, and a single letter is not masked.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("a", "a")]
    [InlineData("ab", "a*")]
    [InlineData("abc", "a*c")]
    [InlineData("abcde", "a***e")]
    [InlineData("abcdef", "ab**ef")]
    [InlineData("abcdefghi", "abc***ghi")]
    public void Mask_keeps_the_outer_thirds(string? text, string? expected)
    {
        Assert.Equal(expected, StringUtils.MaskText(text));
    }

    [Fact]
    public void Audio_names_get_the_configured_prefix()
    {
        Assert.Equal("Audio/click", AudioExtend.WithAudioPrefix("click"));
    }
}
