using System.Numerics;
using System.Text;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// Lays styled runs out in a box: greedy word wrap at spaces (a word longer than a line breaks between
/// characters, '\n' always breaks), horizontal and vertical alignment, line height from the font, pair kerning
/// between neighbours of the same size. Results are in layout space: canvas units from the box's top-left corner,
/// x to the right, y up. Reusable: each <see cref="Build"/> replaces the previous results and keeps the buffers.
/// </summary>
public sealed class TextLayout
{
    /// <summary>How much bold widens each advance, as a fraction of the font size.</summary>
    public const float BoldExtraAdvance = 0.05f;

    /// <summary>A tab advances this many spaces.</summary>
    public const int TabSpaces = 4;

    private readonly List<Cell> _cells = [];
    private readonly List<Span> _spans = [];
    private readonly List<PositionedGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];
    private readonly List<TextLinkBox> _linkBoxes = [];

    private enum CellKind : byte
    {
        Glyph,
        Space,
        Newline,
    }

    /// <summary>The laid-out characters, line by line (newlines and spaces at the end of a line are left out).</summary>
    public IReadOnlyList<PositionedGlyph> Glyphs => _glyphs;

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Each link's part on each line, in link then line order.</summary>
    public IReadOnlyList<TextLinkBox> LinkBoxes => _linkBoxes;

    /// <summary>The height of all lines together (0 for no text).</summary>
    public float PreferredHeight { get; private set; }

    /// <summary>The width of the widest paragraph laid out without wrapping.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>The options of the last <see cref="Build"/>.</summary>
    public TextLayoutOptions Options { get; private set; }

    /// <summary>The advance of one character as the layout measures it: the font's advance, widened for bold.</summary>
    public static float Advance(FontMetrics metrics, int codepoint, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        var advance = codepoint == '\t' ? TabSpaces * metrics.AdvanceWidth(' ', fontSize) : metrics.AdvanceWidth(codepoint, fontSize);
        return bold ? advance + (BoldExtraAdvance * fontSize) : advance;
    }

    /// <summary>Removes every result.</summary>
    public void Clear()
    {
        _cells.Clear();
        _spans.Clear();
        _glyphs.Clear();
        _lines.Clear();
        _linkBoxes.Clear();
        PreferredHeight = 0;
        PreferredWidth = 0;
    }

    /// <summary>
    /// Lays <paramref name="runs"/> out with <paramref name="metrics"/> (null lays nothing out); a character that font
    /// lacks takes its glyph and advance from <paramref name="fallback"/>'s font for it, when there is one.
    /// </summary>
    public void Build(IReadOnlyList<TextRun> runs, FontMetrics? metrics, TextLayoutOptions options, FontFallback? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(runs);
        Clear();
        Options = options;
        if (metrics is null)
        {
            return;
        }

        Measure(runs, metrics, fallback);
        if (_cells.Count == 0)
        {
            return;
        }

        BreakLines(options);
        Place(runs, metrics, options);
        CollectLinkBoxes();
    }

    private static bool IsSpace(int codepoint) => codepoint is ' ' or '\t';

    private void Measure(IReadOnlyList<TextRun> runs, FontMetrics primary, FontFallback? fallback)
    {
        var previous = -1;
        var previousSize = 0f;
        FontAsset? previousFont = null;
        float paragraph = 0, paragraphTrimmed = 0, widest = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.Style.FontSize;
            if (string.IsNullOrEmpty(run.Text) || !(size > 0))
            {
                continue;
            }

            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\n')
                {
                    _cells.Add(new Cell(cp, r, 0, 0, CellKind.Newline));
                    widest = Math.Max(widest, paragraphTrimmed);
                    paragraph = paragraphTrimmed = 0;
                    previous = -1;
                    continue;
                }

                if (cp != '\t' && Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Control)
                {
                    continue;
                }

                // A character the font lacks is drawn in a font that has it; kerning only pairs glyphs of one font.
                var font = !primary.HasGlyph(cp) && fallback?.For(cp) is { } other ? other : null;
                var metrics = font is null ? primary : FontMetrics.For(font);
                var advance = Advance(metrics, cp, size, run.Style.Bold);
                var kern = previous >= 0 && previousSize == size && ReferenceEquals(font, previousFont) ? metrics.Kerning(previous, cp, size) : 0;
                var kind = IsSpace(cp) ? CellKind.Space : CellKind.Glyph;
                _cells.Add(new Cell(cp, r, advance, kern, kind, font));
                previousFont = font;
                paragraph += kern + advance;
                if (kind == CellKind.Glyph)
                {
                    paragraphTrimmed = paragraph;
                }

                previous = cp;
                previousSize = size;
            }
        }

        PreferredWidth = Math.Max(widest, paragraphTrimmed);
    }

    private void BreakLines(TextLayoutOptions options)
    {
        var wrap = options.WordWrap && !float.IsPositiveInfinity(options.Width);
        var limit = options.Width + 1e-4f + (Math.Abs(options.Width) * 1e-5f);
        var n = _cells.Count;
        var start = 0;
        while (true)
        {
            float x = 0;
            var visible = false;
            var afterSpace = false;
            var wordStart = -1;
            var j = start;
            var end = n;
            var next = -1;
            var wrapped = false;
            for (; j < n; j++)
            {
                var cell = _cells[j];
                if (cell.Kind == CellKind.Newline)
                {
                    end = j;
                    next = j + 1;
                    break;
                }

                var w = cell.Advance + (j > start ? cell.Kern : 0);
                if (cell.Kind == CellKind.Space)
                {
                    x += w;
                    afterSpace = true;
                    continue;
                }

                // A line may break after a space, and between ideographs (Chinese, Japanese and Korean break between
                // characters), as the Unicode line-breaking rules allow (UAX #14, classes ID, CL and OP).
                if (visible && (afterSpace || (j > start && IdeographicBreak(_cells[j - 1].Codepoint, cell.Codepoint))))
                {
                    wordStart = j;
                }

                afterSpace = false;
                if (wrap && visible && x + w > limit)
                {
                    // Break before the word that does not fit; a line that is one long word breaks here.
                    end = next = wordStart > start ? wordStart : j;
                    wrapped = true;
                    break;
                }

                x += w;
                visible = true;
            }

            _spans.Add(new Span(start, end, wrapped));
            if (next < 0)
            {
                return;
            }

            start = next;
        }
    }

    private void Place(IReadOnlyList<TextRun> runs, FontMetrics metrics, TextLayoutOptions options)
    {
        var horizontal = (int)options.Alignment % 4;
        var vertical = (int)options.Alignment / 4;
        var width = float.IsFinite(options.Width) ? options.Width : 0;

        // Line heights first: vertical alignment needs the total.
        float total = 0;
        for (var i = 0; i < _spans.Count; i++)
        {
            var span = _spans[i];
            float ascent = 0, height = 0;
            var first = span.Start;
            var last = span.End;
            if (first == last)
            {
                // An empty line takes the size of the newline that ends it, or of the text before it.
                first = span.End < _cells.Count ? span.End : span.End - 1;
                last = first + 1;
            }

            for (var j = first; j < last; j++)
            {
                var size = Style(j).FontSize;
                ascent = Math.Max(ascent, metrics.Ascent(size));
                height = Math.Max(height, metrics.LineHeight(size));
            }

            _spans[i] = span with { Ascent = ascent, Height = height };
            total += height;
        }

        PreferredHeight = total;
        var top = vertical switch
        {
            1 => -(options.Height - total) / 2,
            2 => -(options.Height - total),
            _ => 0f,
        };

        for (var i = 0; i < _spans.Count; i++)
        {
            var span = _spans[i];
            var trimmed = span.End;
            while (trimmed > span.Start && _cells[trimmed - 1].Kind == CellKind.Space)
            {
                trimmed--;
            }

            // A right-to-left paragraph starts at the right edge, as a browser's text-align: start puts it; and a line
            // with right-to-left text in it is drawn in its visual order.
            var rightToLeft = ParagraphIsRightToLeft(span.Start);
            var order = rightToLeft || HasRightToLeft(span.Start, trimmed) ? VisualOrder(span.Start, trimmed, rightToLeft) : null;
            float lineWidth = 0;
            var interiorSpaces = 0;
            for (var j = span.Start; j < trimmed; j++)
            {
                lineWidth += _cells[j].Advance + (j > span.Start && order is null ? _cells[j].Kern : 0);
                if (_cells[j].Kind == CellKind.Space)
                {
                    interiorSpaces++;
                }
            }

            float left = 0, extra = 0;
            switch (horizontal == 0 && rightToLeft ? 2 : horizontal)
            {
                case 1:
                    left = (width - lineWidth) / 2;
                    break;
                case 2:
                    left = width - lineWidth;
                    break;
                case 3 when span.Wrapped && interiorSpaces > 0 && lineWidth < width:
                    extra = (width - lineWidth) / interiorSpaces;
                    break;
            }

            var baseline = top - span.Ascent;
            var firstGlyph = _glyphs.Count;
            var x = left;
            for (var k = span.Start; k < trimmed; k++)
            {
                // Kerning pairs neighbours in reading order: a reordered line leaves it out.
                var j = order is null ? k : span.Start + order[k - span.Start];
                var cell = _cells[j];
                if (k > span.Start && order is null)
                {
                    x += cell.Kern;
                }

                _glyphs.Add(new PositionedGlyph(cell.Codepoint, new Vector2(x, baseline), cell.Advance, i, Style(j)) { Font = cell.Font });
                x += cell.Advance + (cell.Kind == CellKind.Space ? extra : 0);
            }

            _lines.Add(new TextLine(firstGlyph, _glyphs.Count - firstGlyph, left, x - left, top, baseline, span.Height, span.Wrapped));
            top -= span.Height;
        }

        TextStyle Style(int cell) => runs[_cells[cell].Run].Style;
    }

    private void CollectLinkBoxes()
    {
        var boxes = _linkBoxes;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var end = line.FirstGlyph + line.GlyphCount;
            for (var g = line.FirstGlyph; g < end;)
            {
                var link = _glyphs[g].Style.LinkIndex;
                var first = g;
                while (g < end && _glyphs[g].Style.LinkIndex == link)
                {
                    g++;
                }

                if (link >= 0)
                {
                    var left = _glyphs[first].Pen.X;
                    var right = _glyphs[g - 1].Pen.X + _glyphs[g - 1].Advance;
                    boxes.Add(new TextLinkBox(link, i, new LayoutRect(left, line.Bottom, right - left, line.Height)));
                }
            }
        }

        // Link order, then line order, so each link's parts sit together.
        boxes.Sort(static (a, b) =>
            a.LinkIndex != b.LinkIndex ? a.LinkIndex.CompareTo(b.LinkIndex)
            : a.Line != b.Line ? a.Line.CompareTo(b.Line)
            : a.Rect.X.CompareTo(b.Rect.X));
    }

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/> because one of them is an ideograph.</summary>
    internal static bool IdeographicBreak(int before, int after) =>
        (IsIdeographic(before) || IsIdeographic(after)) && !IsClosing(after) && !IsOpening(before);

    private static bool IsIdeographic(int codepoint) => codepoint is
        (>= 0x2E80 and <= 0x2FFF) or (>= 0x3040 and <= 0x30FF) or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF)
        or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0x20000 and <= 0x3FFFF);

    // Punctuation that never starts a line (closing marks, full stops and commas) or never ends one (opening marks).
    private static bool IsClosing(int codepoint) => codepoint is
        '、' or '。' or '，' or '．' or '：' or '；' or '！' or '？' or '）' or '」' or '』' or '】' or '〉' or '》' or '〕' or 'ー' or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ'
        or '”' or '’' or '…' or '〜' or '・' or ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';';

    private static bool IsOpening(int codepoint) => codepoint is '“' or '‘' or '（' or '「' or '『' or '【' or '〈' or '《' or '〔' or '(' or '[' or '{';

    private bool HasRightToLeft(int start, int end)
    {
        for (var j = start; j < end; j++)
        {
            if (BidiOrder.IsRightToLeft(_cells[j].Codepoint))
            {
                return true;
            }
        }

        return false;
    }

    // The direction of the paragraph the cell is in: that of its first strong character.
    private bool ParagraphIsRightToLeft(int cell)
    {
        var start = cell;
        while (start > 0 && _cells[start - 1].Kind != CellKind.Newline)
        {
            start--;
        }

        var codepoints = new List<int>();
        for (var j = start; j < _cells.Count && _cells[j].Kind != CellKind.Newline; j++)
        {
            codepoints.Add(_cells[j].Codepoint);
        }

        return BidiOrder.ParagraphIsRightToLeft(codepoints);
    }

    private int[] VisualOrder(int start, int end, bool rightToLeft)
    {
        var codepoints = new int[end - start];
        for (var j = start; j < end; j++)
        {
            codepoints[j - start] = _cells[j].Codepoint;
        }

        return BidiOrder.VisualOrder(codepoints, rightToLeft);
    }

    private readonly record struct Cell(int Codepoint, int Run, float Advance, float Kern, CellKind Kind, FontAsset? Font = null);

    private readonly record struct Span(int Start, int End, bool Wrapped, float Ascent = 0, float Height = 0);
}
