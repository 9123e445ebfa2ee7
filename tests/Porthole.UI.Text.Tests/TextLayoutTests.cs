/*
 * Lays out short texts with TextLayout and compares glyph pens, line breaks, link boxes and
 * preferred sizes with numbers worked out from the font's advances. Run and Build make the input,
 * and Lines turns a finished layout back into a string with '|' between lines. Glyphs form one
 * list for the whole layout, and each line names its range in it. Y points up from the box's
 * top-left corner, so text below the top has negative y. The last two tests also pass a
 * FontFallback and need a CJK font installed on the machine.
 */
using System.Numerics;
using System.Text;
using Porthole.Engine;

namespace Porthole.UI.Text.Tests;

/// <summary>
/// Layout at font size 2048, so canvas units equal DejaVu Sans font units. Advances (hmtx): x 1212, space 651,
/// A 1401; kern A–V -131; line height 1901 + 483 = 2384, ascent 1901. So "xx" is 2424 wide and "xx xx" 5499.
/// </summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// The expected numbers below rest on this size: at 1024 an x would advance 606 instead of
    /// 1212.
    /// </summary>
    private const float Size = 2048;

    /// <summary>
    /// The widths sit on either side of a limit: 5499 is 2424 + 651 + 2424, so one unit less pushes
    /// the second word down, and 3000 holds one "xx" but not two. An empty line shows up as two
    /// bars in a row.
    /// </summary>
    public static TheoryData<string, string, float, bool, string> Wraps => new()
    {
        // case, text, box width, word wrap, expected lines joined by '|'
        { "each word on its own line", "xx xx xx", 5000, true, "xx|xx|xx" },
        { "two words fit exactly", "xx xx xx", 5499, true, "xx xx|xx" },
        { "one unit short of two words", "xx xx xx", 5498, true, "xx|xx|xx" },
        { "a long word breaks by characters (4 × 1212 = 4848 fits)", "xxxxxxx", 5000, true, "xxxx|xxx" },
        { "a long word after a short one starts a new line, then breaks", "xx xxxxxxx", 5000, true, "xx|xxxx|xxx" },
        { "spaces at a wrap disappear", "xx    xx", 3000, true, "xx|xx" },
        { "explicit newline", "xx\nxx", 100000, true, "xx|xx" },
        { "blank line between paragraphs", "xx\n\nxx", 100000, true, "xx||xx" },
        { "indent after a newline is kept", "xx\n  xx", 100000, true, "xx|  xx" },
        { "a newline after a wrap", "xx xx\nxx", 3000, true, "xx|xx|xx" },
        { "no wrapping when word wrap is off", "xx xx xx", 5000, false, "xx xx xx" },
        { "newline still breaks when word wrap is off", "xx xx\nxx", 100, false, "xx xx|xx" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Word_wrap_breaks_lines(string name, string text, float width, bool wrap, string expected)
    {
        var layout = Build(text, new TextLayoutOptions(width, 10000, TextAlignment.TopLeft, wrap));
        // The condition is checked by hand so that a failure can give the case's name along with
        // the lines it got.
        Assert.True(expected == Lines(layout), $"{name}: got '{Lines(layout)}'");
    }

    public static TheoryData<TextAlignment, float, float> Alignments => new()
    {
        // Box 5000 × 5000, one line "xx" (2424 wide, 2384 high, baseline 1901 below its top):
        // centre x = (5000 - 2424) / 2 = 1288, right x = 5000 - 2424 = 2576;
        // middle top = -(5000 - 2384) / 2 = -1308, bottom top = -(5000 - 2384) = -2616; baseline = top - 1901.
        { TextAlignment.TopLeft, 0, -1901 },
        { TextAlignment.TopCenter, 1288, -1901 },
        { TextAlignment.TopRight, 2576, -1901 },
        { TextAlignment.MiddleLeft, 0, -3209 },
        { TextAlignment.MiddleCenter, 1288, -3209 },
        { TextAlignment.BottomRight, 2576, -4517 },
        { TextAlignment.BottomJustified, 0, -4517 }, // a last line is not stretched
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Alignment_places_a_single_line_in_the_box(TextAlignment alignment, float x, float baseline)
    {
        var layout = Build("xx", new TextLayoutOptions(5000, 5000, alignment));
        // Exact equality works here because the advances, box sizes and halves are whole numbers
        // that a float holds exactly.
        Assert.Equal(new Vector2(x, baseline), layout.Glyphs[0].Pen);
        Assert.Equal(new Vector2(x + 1212, baseline), layout.Glyphs[1].Pen);
        // The line's width stays that of its text, 2424, and not the box's 5000, even in the
        // justified case.
        Assert.Equal((x, 2424f), (layout.Lines[0].Left, layout.Lines[0].Width));
    }

    [Fact]
    public void Justified_lines_that_wrap_fill_the_width_and_the_last_line_does_not()
    {
        // "xx xx" (5499) wraps in 6000; its one space takes the 501 left over, so the second "xx" starts at
        // 2424 + 651 + 501 = 3576 and ends at the box's right edge.
        var layout = Build("xx xx xx", new TextLayoutOptions(6000, 10000, TextAlignment.TopJustified));
        Assert.Equal("xx xx|xx", Lines(layout));
        Assert.Equal([0f, 1212, 2424, 3576, 4788, 0, 1212], layout.Glyphs.Select(g => g.Pen.X));
        // A stretched line reports the filled width, not its natural 5499.
        Assert.Equal(6000, layout.Lines[0].Width);
    }

    /// <summary>
    /// Each array holds one x per glyph, so its length matters too: a tab moves the pen but adds no
    /// glyph, and the control characters add neither glyph nor advance.
    /// </summary>
    public static TheoryData<string, TextRun[], float[]> PenPositions => new()
    {
        { "kerning pulls V towards A (1401 - 131)", [Run("AV")], [0, 1270] },
        { "no kerning between runs of different sizes", [Run("A"), Run("V", new TextStyle(1024))], [0, 1401] },
        { "bold widens each advance by 5% of the size (1212 + 102.4)", [Run("xxx", new TextStyle(Size, Bold: true))], [0, 1314.4f, 2628.8f] },
        { "a smaller run advances at its own size (1212 / 2)", [Run("x"), Run("xx", new TextStyle(1024))], [0, 1212, 1818] },
        { "a tab advances four spaces (1212 + 4 × 651)", [Run("x\tx")], [0, 1212, 3816] },
        { "control characters take no room", [Run("x\u0007\rx")], [0, 1212] },
    };

    [Theory]
    [MemberData(nameof(PenPositions))]
    public void Pen_positions_follow_advances_kerning_and_bold(string name, TextRun[] runs, float[] xs)
    {
        var layout = new TextLayout();
        // The box is far wider than any case, so no wrap can reset a pen to 0.
        layout.Build(runs, TestFont.Metrics, new TextLayoutOptions(100000, 10000));
        var actual = layout.Glyphs.Select(g => g.Pen.X).ToArray();
        // Comparing the counts first keeps the loop below within both arrays and reports a missing
        // or extra glyph by case name.
        Assert.True(xs.Length == actual.Length, name);
        for (var i = 0; i < xs.Length; i++)
        {
            // The tolerance is needed because bold advances such as 1314.4 have no exact float
            // value.
            Assert.True(MathF.Abs(xs[i] - actual[i]) < 1e-2f, $"{name}: glyph {i} at {actual[i]}, expected {xs[i]}");
        }
    }

    public static TheoryData<string, TextRun[], float> Heights => new()
    {
        { "no text", [], 0 },
        { "one line", [Run("xx")], 2384 },
        { "three lines", [Run("xx\nxx\nxx")], 3 * 2384 },
        { "a trailing newline opens an empty line", [Run("xx\n")], 2 * 2384 },
        { "a larger run sets its line's height (4096 × 2384 / 2048 = 4768)", [Run("xx\n"), Run("xx", new TextStyle(4096))], 2384 + 4768 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Preferred_height_adds_up_the_line_heights(string name, TextRun[] runs, float height)
    {
        var layout = new TextLayout();
        layout.Build(runs, TestFont.Metrics, new TextLayoutOptions(100000, 10000));
        Assert.True(MathF.Abs(height - layout.PreferredHeight) < 1e-2f, $"{name}: {layout.PreferredHeight}");
    }

    [Fact]
    public void Lines_of_mixed_sizes_share_the_largest_ascent()
    {
        // Line 1 has a 4096 run: ascent 3802, height 4768; the 2048 glyphs sit on the same baseline.
        var layout = new TextLayout();
        layout.Build([Run("x"), Run("x", new TextStyle(4096)), Run("\nx")], TestFont.Metrics, new TextLayoutOptions(100000, 10000));
        Assert.Equal([-3802f, -3802, -4768 - 1901], layout.Glyphs.Select(g => g.Pen.Y));
    }

    [Fact]
    public void A_link_that_wraps_has_a_box_on_each_line_and_the_space_between_links_has_none()
    {
        // Line 1: "xx" (link 0), space, "xx" (link 1), space, "xx" (link 2 starts); line 2: "xx" (link 2 ends).
        // "xx xx xx" is 3 × 2424 + 2 × 651 = 8574 wide; adding " xx" would make 11649, over the width of 10000.
        TextRun[] runs =
        [
            Run("xx", new TextStyle(Size, LinkIndex: 0)), Run(" "), Run("xx", new TextStyle(Size, LinkIndex: 1)), Run(" "),
            Run("xx xx", new TextStyle(Size, LinkIndex: 2)),
        ];
        var layout = new TextLayout();
        layout.Build(runs, TestFont.Metrics, new TextLayoutOptions(10000, 10000));
        Assert.Equal("xx xx xx|xx", Lines(layout));
        Assert.Equal(
            [
                new TextLinkBox(0, 0, new LayoutRect(0, -2384, 2424, 2384)),
                new TextLinkBox(1, 0, new LayoutRect(3075, -2384, 2424, 2384)),
                new TextLinkBox(2, 0, new LayoutRect(6150, -2384, 2424, 2384)),
                new TextLinkBox(2, 1, new LayoutRect(0, -4768, 2424, 2384)),
            ],
            layout.LinkBoxes);
    }

    [Fact]
    public void Preferred_width_is_the_widest_paragraph_without_wrapping()
    {
        // The box is narrower than one word, so a width measured after wrapping would be far below
        // 5499, the width of the first paragraph.
        var layout = Build("xx xx\nxx", new TextLayoutOptions(1000, 1000));
        Assert.Equal(5499, layout.PreferredWidth);
    }

    private static TextRun Run(string text, TextStyle? style = null) => new(text, style ?? new TextStyle(Size));

    private static TextLayout Build(string text, TextLayoutOptions options)
    {
        var layout = new TextLayout();
        layout.Build([Run(text)], TestFont.Metrics, options);
        return layout;
    }

    /// <summary>
    /// Text is rebuilt from glyphs, not from the input, so characters that get no glyph, such as
    /// newlines and spaces dropped at a wrap, are missing from the result.
    /// </summary>
    private static string Lines(TextLayout layout)
    {
        var text = new StringBuilder();
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            if (i > 0)
            {
                text.Append('|');
            }

            var line = layout.Lines[i];
            // FirstGlyph indexes the layout's whole glyph list. An empty line has a count of 0 and
            // adds nothing between its bars.
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                text.Append(char.ConvertFromUtf32(layout.Glyphs[g].Codepoint));
            }
        }

        return text.ToString();
    }

    [Fact]
    public void A_character_the_font_lacks_is_laid_out_in_its_fallback_font_with_that_font_s_advance()
    {
        const string Cjk = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
        Assert.True(File.Exists(Cjk), "the app's dependencies install a CJK font (fonts-droid-fallback)");
        // The lookup answers every request with the same font path, so the result doesn't depend
        // on which other fonts are installed.
        var fallback = new FontFallback(_ => Cjk);
        var layout = new TextLayout();

        layout.Build([new TextRun("x你x", new TextStyle(Size))], TestFont.Metrics, new TextLayoutOptions(100000, 10000, TextAlignment.TopLeft, false), fallback);

        var glyphs = layout.Glyphs;
        var cjk = fallback.For('你')!;
        // A null font marks a glyph drawn from the run's own font; only the character that font
        // lacks names the fallback.
        Assert.Equal([null, cjk, null], glyphs.Select(g => g.Font));
        Assert.Equal(FontMetrics.For(cjk).AdvanceWidth('你', Size), glyphs[1].Advance);
        // Each pen must start where the previous advance ended, across both changes of font.
        Assert.Equal(glyphs[0].Pen.X + glyphs[0].Advance, glyphs[1].Pen.X);
        Assert.Equal(glyphs[1].Pen.X + glyphs[1].Advance, glyphs[2].Pen.X);
    }

    [Theory]
    // box width in ideographs, text, expected lines: UAX #14 lets a line break between ideographs (class ID), never
    // before a closing mark such as 。 (class CL).
    [InlineData(3.5, "你好世界你好世界", "你好世|界你好|世界")]
    [InlineData(3.6, "xx 你好世界", "xx 你好|世界")]
    [InlineData(2.5, "你好。世界", "你|好。|世界")]
    [InlineData(2.5, "你好”世界", "你|好”|世界")]
    [InlineData(100, "你好 世界", "你好 世界")]
    public void Ideographs_break_between_characters_but_not_before_a_closing_mark(double widthInIdeographs, string text, string expected)
    {
        const string Cjk = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
        var fallback = new FontFallback(_ => Cjk);
        // Measuring the ideograph lets the cases give box widths as multiples of it, whatever
        // advance the font has.
        var ideograph = FontMetrics.For(fallback.For('你')!).AdvanceWidth('你', Size);
        var layout = new TextLayout();

        layout.Build([Run(text)], TestFont.Metrics, new TextLayoutOptions((float)(ideograph * widthInIdeographs), 100000, TextAlignment.TopLeft, true), fallback);

        Assert.Equal(expected, Lines(layout));
    }
}
