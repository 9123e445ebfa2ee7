/*
 * Checks how RichTextParser splits tagged text into styled runs and a list of link ids. Parse
 * fills the two lists it is given, and a run refers to its link by an index into the second list.
 * Describe writes each run in a short notation, so that a case is just the input and one expected
 * string.
 */
namespace Porthole.UI.Text.Tests;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Relative sizes are worked out from this 20: 150% gives 30 and +5 gives 25.
    /// </summary>
    private static readonly TextStyle _base = new(20);

    // Each run is written as its text, then "|b" when bold, "|#RRGGBBAA" for its own colour, "|sN" for a size other
    // than the base 20 and "|l:id" for a link; runs are joined by " / " and a newline shows as "\n".
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "plain" },
        { "a<b>b</b>c", "a / b|b / c" },
        { "<B>upper</B>", "upper|b" },
        { "<color=#FF0000>red</color>", "red|#FF0000FF" },
        { "<color=#00FF0080>half</color>", "half|#00FF0080" },
        { "<color=\"#00F\">short</color>", "short|#0000FFFF" },
        { "<color=yellow>named</color>", "named|#FFFF00FF" },
        { "<size=30>big</size>n", "big|s30 / n" },
        { "<size=150%>pct</size>", "pct|s30" },
        { "<size=+5>more</size>", "more|s25" },
        { "<link=\"home\">go</link> <link=shop>buy</link>", "go|l:home /   / buy|l:shop" },
        { "<link='a b'>quoted</link>", "quoted|l:a b" },
        { "one<br>two<br/>three", "one\\ntwo\\nthree" },
        { "<b><color=#FF0000>x</color>y</b>z", "x|b|#FF0000FF / y|b / z" },
        { "<color=#FF0000>r<color=#0000FF>b</color>r</color>", "r|#FF0000FF / b|#0000FFFF / r|#FF0000FF" },
        { "<link=a>x<b>y</b></link>", "x|l:a / y|b|l:a" },
        { "<b>unclosed", "unclosed|b" },
        { "unknown <i>tags</i> stay", "unknown <i>tags</i> stay" },
        { "a < b > c", "a < b > c" },
        { "<color=nope>x</color>", "<color=nope>x" },
        { "<size=0>x", "<size=0>x" },
        { "<link>x</link>", "<link>x" },
        { "a</b>b</color>c</size>d</link>e", "abcde" },
        { "<b>x</b></b>y", "x|b / y" },
        { "&lt;b&gt; &amp; <<b>b", "<b> & < / b|b" },
    };

    /// <summary>
    /// An opening tag that can't be read stays as text while its closing tag still disappears, so
    /// "&lt;color=nope&gt;x&lt;/color&gt;" becomes "&lt;color=nope&gt;x". A closing tag with
    /// nothing to close is dropped as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_runs(string text, string expected)
    {
        var runs = new List<TextRun>();
        var links = new List<string>();
        RichTextParser.Parse(text, _base, runs, links);
        Assert.Equal(expected, string.Join(" / ", runs.Select(r => Describe(r, links))));
    }

    [Fact]
    public void Each_link_tag_is_a_link_of_its_own_in_opening_order()
    {
        var runs = new List<TextRun>();
        var links = new List<string>();
        RichTextParser.Parse("<link=b>1</link><link=a>2</link><link=b>3</link>", _base, runs, links);
        Assert.Equal(["b", "a", "b"], links);
        // The index counts link tags, not distinct ids, so the two links named b get 0 and 2.
        Assert.Equal([0, 1, 2], runs.Select(r => r.Style.LinkIndex));
    }

    /// <summary>
    /// The suffixes have a fixed order of bold, colour, size and link, which the expected strings
    /// must follow.
    /// </summary>
    private static string Describe(TextRun run, List<string> links)
    {
        var s = run.Style;
        var text = run.Text.Replace("\n", "\\n", StringComparison.Ordinal);
        if (s.Bold)
        {
            text += "|b";
        }

        if (s.Color is { } c)
        {
            var (r, g, b, a) = c.ToBytes();
            text += $"|#{r:X2}{g:X2}{b:X2}{a:X2}";
        }

        // A size equal to the base is not written, so a case can't show that a tag set it to 20.
        if (s.FontSize != _base.FontSize)
        {
            text += $"|s{s.FontSize}";
        }

        if (s.LinkIndex >= 0)
        {
            text += $"|l:{links[s.LinkIndex]}";
        }

        return text;
    }
}
