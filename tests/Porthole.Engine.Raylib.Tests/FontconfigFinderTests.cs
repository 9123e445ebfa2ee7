using Xunit;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>fontconfig names an installed font file that really has the character, as the desktop's programs pick it.</summary>
public sealed class FontconfigFinderTests
{
    // Latin, CJK, an emoji and Devanagari: the app's dependencies install a font for each (DejaVu, Droid Sans
    // Fallback, Symbola, Noto).
    [Theory]
    [InlineData('A')]
    [InlineData(0x4F60)]
    [InlineData(0x1F389)]
    [InlineData(0x0928)]
    public void A_character_an_installed_font_has_gets_that_font_s_file(int codepoint)
    {
        var file = FontconfigFinder.FileFor(codepoint);

        Assert.NotNull(file);
        Assert.True(File.Exists(file), file);
        Assert.True(FontMetrics.For(new FontAsset("found", File.ReadAllBytes(file))).HasGlyph(codepoint), $"{file} lacks U+{codepoint:X4}");
    }

    [Theory]
    [InlineData(0x10FFFD)] // a private-use character no font here has
    [InlineData(0)]
    [InlineData(-1)]
    public void A_character_no_font_has_gets_none(int codepoint) => Assert.Null(FontconfigFinder.FileFor(codepoint));
}
