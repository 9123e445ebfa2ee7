/*
 * Checks that Color.FromHex turns hex text, with or without a leading '#', into channel bytes and
 * answers malformed text with a FormatException that quotes it.
 */
namespace Porthole.Engine.Tests;

public sealed class ColorTests
{
    // Channels as bytes: "#RRGGBB" is opaque, "#RRGGBBAA" carries its own alpha.
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("00ff7f", 0, 255, 127, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    public void FromHex_reads_six_or_eight_hex_digits(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal((r, g, b, a), Color.FromHex(hex).ToBytes());

    /// <summary>
    /// Four rows have six characters once a leading '#' is taken off, so checking the length alone
    /// would let blanks, a sign or a G through.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FFFFF ")]
    [InlineData(" FFFFF")]
    [InlineData("#-FFFFF")]
    [InlineData("")]
    public void FromHex_rejects_anything_but_hex_digits(string hex)
    {
        var ex = Assert.Throws<FormatException>(() => Color.FromHex(hex));

        Assert.Contains($"'{hex}'", ex.Message, StringComparison.Ordinal);
    }
}
