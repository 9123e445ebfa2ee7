/*
 * Runs a LogConsoleView inside a GameEngine one frame at a time and measures the text rows it puts
 * on screen. A test writes to the engine's log, makes the console visible, calls Frame so that the
 * rows are laid out, and reads them back with ShownRows; scrolling, dragging and resizing are
 * further frames. AssertStacked checks that rows do not overlap or leave the console, and
 * AssertCovers adds that they are consecutive messages filling the viewport. Screen Y grows
 * upwards, so a rectangle's Y is its lower edge and Y plus Height its upper edge.
 */
using System.Numerics;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.UI;
using Porthole.UI.Text;

namespace Porthole.LogConsole.Tests;

/// <summary>Entries of many lines (line breaks, stack traces, long page texts) laid out in the console: stacked, wrapped, scrolled.</summary>
public sealed class LogConsoleLayoutTests
{
    /// <summary>
    /// Allowance for float rounding when edges are compared, in screen units.
    /// </summary>
    private const float Tolerance = 0.01f;
    /// <summary>
    /// Loaded on first use and shared by the test instances, as xUnit creates one per test. The
    /// font file must be in the Fonts folder of the test output.
    /// </summary>
    private static readonly Lazy<FontAsset> _font = new(() => new FontAsset("DejaVu Sans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"))));

    /// <summary>
    /// Time moves only when Frame advances this clock.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly LogConsoleView _console;

    /// <summary>
    /// GameObject is given no engine, so the engine is created before it. The font is set ahead of
    /// the first frame, and that frame runs before a test writes anything.
    /// </summary>
    public LogConsoleLayoutTests()
    {
        _engine = new GameEngine(_clock);
        _engine.Screen.SetMetrics(1280, 720, 0);
        _console = new GameObject("Console").AddComponent<LogConsoleView>();
        _console.Font = _font.Value;
        Frame(new InputSnapshot());
    }

    /// <summary>
    /// Looked up on each use because some tests resize the screen. Single throws unless exactly one
    /// descendant has this name.
    /// </summary>
    private LayoutRect Viewport => RectTransformUtility.GetScreenRect(
        _console.GameObject.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == "Viewport"));

    /// <summary>
    /// Wheel and drag input is aimed here so that the pointer is over the list.
    /// </summary>
    private Vector2 InView => Viewport.Center;

    [Theory]
    [InlineData(LogConsoleFilter.All)]
    [InlineData(LogConsoleFilter.Warnings)]
    [InlineData(LogConsoleFilter.Errors)]
    [InlineData(LogConsoleFilter.Bridge)]
    [InlineData(LogConsoleFilter.Ads)]
    public void Every_view_stacks_its_entries_wrapped_to_the_console_width(LogConsoleFilter filter)
    {
        WriteEntriesOfManyLines();
        _console.Filter = filter;
        _console.SetVisible(true);
        Frame(new InputSnapshot());

        // Top and bottom of the list, and a place between.
        foreach (var notches in new[] { 0, 1000, -4 })
        {
            // Positive notches scroll up. The first pass leaves the list at its tail, 1000 notches
            // go past the top and stop there, and -4 comes back down a little.
            Frame(new InputSnapshot { MousePosition = InView, ScrollDelta = new Vector2(0, notches) });
            var rows = ShownRows();
            Assert.NotEmpty(rows);
            AssertStacked(rows);
            // Without at least one entry of several lines in view, the stacking check would prove
            // nothing about wrapping.
            Assert.Contains(rows, r => r.GetLayout().Lines.Count > 1);
        }
    }

    [Fact]
    public void Hostile_page_text_wraps_inside_the_console_and_keeps_its_line_breaks()
    {
        // One word of 3000 wide letters offers no space to wrap at, so it has to be broken inside
        // the word.
        var noSpaces = new string('W', 3000);
        _engine.Log.Warning("Page console error: " + noSpaces);
        // Mixes four kinds of line break with an escape character.
        _engine.Log.Warning("one\r\ntwo\rthree\u2028four\u0085five\u001b[2Jsix");
        _engine.Log.Warning(new string('\n', 40) + "after forty breaks");
        _engine.Log.Warning(new string('x', 20_000));
        _console.SetVisible(true);
        Frame(new InputSnapshot());
        // Scrolls to the top, so that rows[0] and rows[1] are the first two warnings written.
        Frame(new InputSnapshot { MousePosition = InView, ScrollDelta = new Vector2(0, 1000) });

        var rows = ShownRows();
        AssertStacked(rows);
        Assert.Equal("Page console error: " + noSpaces, rows[0].Text);
        Assert.True(rows[0].GetLayout().Lines.Count > 10);
        Assert.Equal("one\ntwo\nthree\nfour\nfive\\u001B[2Jsix", rows[1].Text);
        // Five texts separated by four breaks give five lines, so none of them wrapped.
        Assert.Equal(5, rows[1].GetLayout().Lines.Count);
    }

    [Fact]
    public void An_exception_lists_its_stack_trace_under_its_message()
    {
        // The exception has to be thrown, not just created, because .NET fills in the stack trace
        // on throwing.
        _engine.Log.Exception(Thrown(), "Saving the account failed");
        _engine.Log.Info("after");
        _console.SetVisible(true);
        Frame(new InputSnapshot());

        var rows = ShownRows();
        AssertStacked(rows);
        // The order is the caller's text, the exception type, its message, and then the trace on a
        // new line.
        Assert.StartsWith("Saving the account failed: InvalidOperationException: The save file is locked.\n", rows[0].Text, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowDeep), rows[0].Text, StringComparison.Ordinal);
        Assert.Equal("after", rows[1].Text);
    }

    [Fact]
    public void Wheel_and_drag_scroll_through_entries_of_different_heights_without_gaps_or_overlaps()
    {
        // Each message contains its index, so no two are equal and IndexOf gives a row's true
        // position.
        var messages = Enumerable.Range(0, 300).Select(Varied).ToList();
        messages.ForEach(_engine.Log.Info);
        _console.SetVisible(true);
        Frame(new InputSnapshot());

        // From the bottom to the top one notch at a time: the view is always a run of neighbouring entries covering it.
        var tops = new List<string>();
        // Stops once the first message has been seen as the top row. The limit of 2000 notches
        // turns a list that never gets there into a failed assertion below instead of an endless
        // loop.
        for (var step = 0; step < 2000 && (tops.Count == 0 || tops[^1] != messages[0]); step++)
        {
            var rows = ShownRows();
            AssertCovers(rows, messages);
            tops.Add(rows[0].Text);
            Frame(new InputSnapshot { MousePosition = InView, ScrollDelta = new Vector2(0, 1) });
        }

        Assert.Equal(messages[0], tops[^1]);
        var top = ShownRows()[0].ScreenRect;
        // At the very top, only the entry's padding separates its upper edge from the viewport's.
        Assert.Equal(Viewport.Y + Viewport.Height, top.Y + top.Height + LogConsoleView.EntryPadding, 0.01f);

        // Dragging up shows what lies below.
        var from = InView;
        // Hovers, presses, moves up in two steps of 150 and releases, one frame for each state.
        // The content follows the pointer upwards, which brings later entries into view.
        Frame(new InputSnapshot { MousePosition = from });
        Frame(new InputSnapshot { MousePosition = from, MouseDown = true });
        Frame(new InputSnapshot { MousePosition = from + new Vector2(0, 150), MouseDown = true });
        Frame(new InputSnapshot { MousePosition = from + new Vector2(0, 300), MouseDown = true });
        Frame(new InputSnapshot { MousePosition = from + new Vector2(0, 300) });
        var dragged = ShownRows();
        AssertCovers(dragged, messages);
        // At least the first four entries must have left the top.
        Assert.True(messages.IndexOf(dragged[0].Text) > 3);
    }

    [Fact]
    public void The_newest_entry_stays_in_view_while_the_console_follows_the_tail()
    {
        _console.SetVisible(true);
        for (var i = 0; i < 400; i++)
        {
            _engine.Log.Info(Varied(i));
            // Every seventh turn adds an exception after the plain line, so the newest entry is
            // then a tall one with a stack trace.
            if (i % 7 == 0)
            {
                _engine.Log.Exception(Thrown(), $"frame {i}");
            }

            // Narrowing the screen halfway makes the existing entries wrap again while the console
            // follows the tail.
            if (i == 200)
            {
                _engine.Screen.SetMetrics(700, 500, 0);
            }

            Frame(new InputSnapshot());
            var rows = ShownRows();
            AssertStacked(rows);
            if (rows[0].Text == Varied(0) && rows[0].ScreenRect.Y + rows[0].ScreenRect.Height + LogConsoleView.EntryPadding > Viewport.Y + Viewport.Height - Tolerance)
            {
                // Everything fits: the list starts at the top.
                continue;
            }

            var last = rows[^1];
            // The last entry with its padding must end at the viewport's lower edge, or at most
            // one unit above it.
            Assert.InRange(last.ScreenRect.Y - LogConsoleView.EntryPadding - Viewport.Y, -Tolerance, 1 + Tolerance);
            // On an exception turn the last row starts with "frame 14: ", for example, and
            // otherwise with the plain text.
            Assert.StartsWith(i % 7 == 0 ? $"frame {i}: " : Varied(i), last.Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Reading_back_keeps_the_top_entry_in_place_while_lines_arrive_wrap_again_and_drop_off_the_front()
    {
        // Stays below the 2000 lines that the buffer keeps, so nothing has been dropped before
        // reading starts.
        for (var i = 0; i < 1000; i++)
        {
            _engine.Log.Info(Varied(i));
        }

        _console.SetVisible(true);
        Frame(new InputSnapshot());
        Frame(new InputSnapshot { MousePosition = InView, ScrollDelta = new Vector2(0, 40) });
        // Having scrolled up 40 notches, the console no longer follows the tail; this row and its
        // position must now hold still.
        var reading = ShownRows()[0].Text;
        var readingTop = ShownRows()[0].ScreenRect.Y;

        // Brings the total to 2300, so the oldest 300 entries drop off above the one being read.
        for (var i = 1000; i < 2300; i++)
        {
            _engine.Log.Info(Varied(i));
            // A frame runs only once per hundred entries, so each layout has to absorb many
            // arrivals, and later many removals, at once.
            if (i % 100 == 0)
            {
                Frame(new InputSnapshot());
                // Compared without a tolerance: the row may not drift at all.
                Assert.Equal((reading, readingTop), (ShownRows()[0].Text, ShownRows()[0].ScreenRect.Y));
            }
        }

        _engine.Screen.SetMetrics(900, 720, 0);
        Frame(new InputSnapshot());
        // Only the text is compared after the resize, because entries that wrap differently change
        // height.
        Assert.Equal(reading, ShownRows()[0].Text);
        AssertStacked(ShownRows());

        // Back at the bottom, it follows the tail again.
        Frame(new InputSnapshot { MousePosition = InView, ScrollDelta = new Vector2(0, -100_000) });
        // The wheel movement before this is far longer than the list, so it ends at the bottom and
        // following resumes.
        _engine.Log.Info("the newest");
        Frame(new InputSnapshot());
        Assert.Equal("the newest", ShownRows()[^1].Text);
    }

    [Fact]
    public void Thousands_of_entries_get_labels_only_for_those_in_view()
    {
        for (var i = 0; i < 2000; i++)
        {
            _engine.Log.Info(Varied(i));
        }

        _console.SetVisible(true);
        Frame(new InputSnapshot());
        Frame(new InputSnapshot { MousePosition = InView, ScrollDelta = new Vector2(0, 300) });

        // Inactive labels are included, so rows that are hidden but kept for reuse count towards
        // the limit too.
        var rows = _console.GameObject.GetComponentsInChildren<TextLabel>(includeInactive: true)
            .Where(l => l.GameObject.Name.StartsWith("Row", StringComparison.Ordinal)).ToList();
        // The limit depends on the viewport and not on the 2000 entries: a height of 600 would
        // allow 600 / 15 + 2 = 42 labels.
        Assert.InRange(rows.Count, 1, (int)(Viewport.Height / 15) + 2);
        Assert.InRange(rows.Count(r => r.GameObject.ActiveInHierarchy), 1, (int)(Viewport.Height / 15) + 2);
    }

    /// <summary>Entry <paramref name="i"/> of a list whose entries take one to a dozen lines, some of them one long word.</summary>
    private static string Varied(int i) => (i % 5) switch
    {
        0 => $"entry {i}",
        1 => $"entry {i} first line\n    second line\n    third line",
        2 => $"entry {i} " + string.Concat(Enumerable.Repeat("a long page text that wraps at word boundaries ", 12)),
        3 => $"entry {i} " + new string('z', 400),
        _ => $"entry {i} script \"(function () {{\n  window.porthole.onReady();\n  return 'ready';\n}})()\" -> Success",
    };

    /// <summary>
    /// Throws and catches so that the exception carries a stack trace. The return inside the try is
    /// there because the compiler cannot tell that ThrowDeep(3) throws.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            ThrowDeep(3);
            return new InvalidOperationException("not reached");
        }
        catch (InvalidOperationException exception)
        {
            return exception;
        }
    }

    /// <summary>
    /// Calls itself down to depth 0 before throwing, which gives the stack trace several levels.
    /// </summary>
    private static void ThrowDeep(int depth)
    {
        if (depth == 0)
        {
            throw new InvalidOperationException("The save file is locked.");
        }

        ThrowDeep(depth - 1);
    }

    /// <summary>
    /// Input is applied and the clock moved before the step, so the step sees both. One call is one
    /// frame of a sixtieth of a second.
    /// </summary>
    private void Frame(InputSnapshot input)
    {
        _engine.Input.Apply(input);
        _clock.Advance(1.0 / 60);
        _engine.Step();
    }

    /// <summary>
    /// Writes long and multi-line entries to the general, bridge and advertising channels, with
    /// warnings and an error among them, so that every filter has something tall to show.
    /// </summary>
    private void WriteEntriesOfManyLines()
    {
        _engine.Log.Info("started");
        _engine.Log.Exception(Thrown(), "Saving the account failed");
        _engine.Log.Warning("Page console error: " + string.Concat(Enumerable.Repeat("the page said something long ", 30)));
        _engine.Log.Error("Page crashed:\n  renderer gone\n  " + new string('#', 500));
        _engine.Log.Info(new string('x', 400));
        _engine.Log.Bridge("script \"(function () {\n  window.porthole.onReady();\n  return 'ready';\n})()\" -> Success \"ready\" in 3.2 ms");
        _engine.Log.Bridge("page message porthole: path \"report\" args " + string.Concat(Enumerable.Repeat("{\"name\":\"level\",\"value\":3} ", 40)));
        _engine.Log.Write(LogLevel.Info, "Interstitial ad: Loading -> Failed\n  reason: no fill\n  retry in 10 s", null, LogChannel.Advertising);
        _engine.Log.Write(LogLevel.Info, "Rewarded video ad: " + string.Concat(Enumerable.Repeat("state changed ", 60)), null, LogChannel.Advertising);
        // Adds 40 entries of each of three kinds to give the lists something to scroll. None is an
        // error, so the error view stays short.
        for (var i = 0; i < 40; i++)
        {
            _engine.Log.Warning($"slow frame {i}\n  took 40 ms");
            _engine.Log.Bridge($"host call {i}\n  SendReport(\"level\")");
            _engine.Log.Write(LogLevel.Info, $"Interstitial ad {i}: Loaded\n  cooldown 10 s", null, LogChannel.Advertising);
        }
    }

    /// <summary>The entry rows in view, top to bottom.</summary>
    private List<TextLabel> ShownRows() => _console.GameObject.GetComponentsInChildren<TextLabel>()
        .Where(l => l.GameObject.Name.StartsWith("Row", StringComparison.Ordinal))
        .OrderByDescending(l => l.ScreenRect.Y)
        .ToList();

    /// <summary>
    /// Each row's text lies inside its own rectangle and inside the console's width, and each row starts below
    /// the one before it.
    /// </summary>
    private void AssertStacked(List<TextLabel> rows)
    {
        var view = Viewport;
        // Stays null for the first row, which has nothing above it to compare with.
        LayoutRect? above = null;
        foreach (var row in rows)
        {
            var rect = row.ScreenRect;
            var layout = row.GetLayout();
            Assert.True(layout.Lines.Count > 0, $"'{row.Text}' has no lines");
            foreach (var line in layout.Lines)
            {
                // A line's Top is counted from the row's upper edge and is negative further down.
                // In a row with Y 100 and height 40, a line with Top -20 starts at 120.
                var top = rect.Y + rect.Height + line.Top;
                var left = rect.X + line.Left;
                // The line's upper edge must leave room for its full height inside the row: with a
                // height of 20 in that row, anything from 120 to 140 passes.
                Assert.InRange(top, rect.Y + line.Height - Tolerance, rect.Y + rect.Height + Tolerance);
                Assert.InRange(left, view.X, view.X + view.Width);
                Assert.InRange(left + line.Width, view.X, rect.X + rect.Width + Tolerance);
            }

            Assert.InRange(rect.X + rect.Width, view.X, view.X + view.Width);
            if (above is { } previous)
            {
                // This row's upper edge may touch the lower edge of the row above but not rise
                // past it.
                Assert.True(rect.Y + rect.Height <= previous.Y + Tolerance, $"'{row.Text}' overlaps the entry above it");
            }

            above = rect;
        }
    }

    /// <summary>Stacked, neighbouring entries in order, with no gap between them or at the viewport's edges.</summary>
    private void AssertCovers(List<TextLabel> rows, List<string> messages)
    {
        AssertStacked(rows);
        var view = Viewport;
        // A text that is not in the list gives -1; Skip then skips nothing and the comparison
        // fails on the first row.
        var first = messages.IndexOf(rows[0].Text);
        // Requires the rows to be an unbroken run of messages, so a skipped, repeated or reordered
        // entry fails here.
        Assert.Equal(messages.Skip(first).Take(rows.Count), rows.Select(r => r.Text));
        Assert.True(rows[0].ScreenRect.Y + rows[0].ScreenRect.Height + LogConsoleView.EntryPadding >= view.Y + view.Height - Tolerance);
        // The last row with its padding must reach the viewport's lower edge, give or take one
        // unit.
        Assert.True(rows[^1].ScreenRect.Y - LogConsoleView.EntryPadding - 1 <= view.Y + Tolerance);
        for (var k = 1; k < rows.Count; k++)
        {
            // Distance from the lower edge of one row to the upper edge of the next. It holds the
            // padding of both entries and up to one unit more: with a padding of 4, it would have
            // to lie between 8 and 9.
            var gap = rows[k - 1].ScreenRect.Y - (rows[k].ScreenRect.Y + rows[k].ScreenRect.Height);
            Assert.InRange(gap, (2 * LogConsoleView.EntryPadding) - Tolerance, (2 * LogConsoleView.EntryPadding) + 1 + Tolerance);
        }
    }
}
