namespace Porthole.UI.Text.Tests;

/// <summary>
/// Lines in their drawing order, by the bidirectional algorithm. Hebrew letters stand for any right-to-left text;
/// the expected orders were worked out by hand from UAX #9 (rules P2–P3, N1–N2, I1–I2, L2) and match what a browser
/// shows for the same line in a paragraph of that direction.
/// </summary>
public sealed class BidiOrderTests
{
    public static TheoryData<string, string, bool, string> Lines => new()
    {
        // case, logical text, paragraph right to left, text as drawn from left to right
        { "left-to-right text stays as it is", "abc def", false, "abc def" },
        { "a right-to-left word in a left-to-right line is reversed in place", "abc אבג def", false, "abc גבא def" },
        { "a right-to-left line reads from the right", "אבג דהו", true, "והד גבא" },
        { "a left-to-right word in a right-to-left line keeps its own order", "אבג abc דהו", true, "והד abc גבא" },
        { "a number in right-to-left text keeps its digits in order", "אב 123 גד", true, "דג 123 בא" },
        { "a space between two right-to-left words in a left-to-right line goes with them", "x אב גד y", false, "x דג בא y" },
        { "a trailing neutral takes the paragraph's direction", "abc אב!", false, "abc בא!" },
        { "Arabic letters are right to left too", "م ر", true, "ر م" },
        { "a time after English stays as written (W4, W7)", "at 10:30 שלום", false, "at 10:30 םולש" },
        { "a time between Hebrew words keeps its order (W4)", "שלום 10:30 עולם", true, "םלוע 10:30 םולש" },
        { "a number with a thousands separator keeps its order", "אב 1,000", true, "1,000 בא" },
        { "a percent sign goes with its number (W5)", "50% הנחה", true, "החנה 50%" },
        { "numbers after English stay in order though Hebrew follows (W7)", "Score 12 34 אב", false, "Score 12 34 בא" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_drawn_in_its_visual_order(string @case, string text, bool rightToLeft, string drawn)
    {
        var codepoints = text.EnumerateRunes().Select(r => r.Value).ToArray();

        var order = BidiOrder.VisualOrder(codepoints, rightToLeft);

        Assert.True(drawn == string.Concat(order.Select(i => char.ConvertFromUtf32(codepoints[i]))), @case);
    }

    [Theory]
    [InlineData("abc אבג", false)]
    [InlineData("אבג abc", true)]
    [InlineData("123 אבג", true)]
    [InlineData("!? ", false)]
    public void A_paragraph_takes_the_direction_of_its_first_strong_character(string text, bool rightToLeft) =>
        Assert.Equal(rightToLeft, BidiOrder.ParagraphIsRightToLeft([.. text.EnumerateRunes().Select(r => r.Value)]));

    [Fact]
    public void A_right_to_left_paragraph_is_laid_out_from_the_right_edge_in_its_visual_order()
    {
        var layout = new TextLayout();

        layout.Build([new TextRun("אב x", new TextStyle(2048))], TestFont.Metrics, new TextLayoutOptions(100000, 10000, TextAlignment.TopLeft, false));

        // Drawn "x בא": x leftmost, and the line ends at the box's right edge.
        var glyphs = layout.Glyphs.OrderBy(g => g.Pen.X).ToList();
        Assert.Equal(['x', ' ', 'ב', 'א'], glyphs.Select(g => g.Codepoint));
        Assert.Equal(100000, glyphs[^1].Pen.X + glyphs[^1].Advance, 1);
    }
}
