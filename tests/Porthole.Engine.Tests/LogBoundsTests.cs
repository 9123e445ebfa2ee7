/*
 * Drives the engine's log with a manual clock and collects what reaches a listener, so tests can
 * compare the exact lines. Two bounds are covered: cutting long text, and folding repeats, where
 * the first three copies of a line pass and later ones in its window are only counted. A held
 * count comes out when another line ends an unbroken run, when Step finds the window over, when
 * the line is pushed out of those followed, or at Shutdown. Time moves only through Advance, so no
 * window closes by itself.
 */
using Porthole.Logging;

namespace Porthole.Engine.Tests;

/// <summary>The log stays bounded: outside text is cut with a mark, and a line repeated many times a second folds into a count.</summary>
public sealed class LogBoundsTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly List<LogEntry> _lines = [];

    public LogBoundsTests()
    {
        _engine = new GameEngine(_clock);
        // xUnit builds a new instance of the class for each test, so each one starts with its own
        // engine and an empty list, and the indexes used below count from the test's own first
        // line.
        _engine.Log.AddListener(_lines.Add);
    }

    /// <summary>
    /// Built again from _lines on each read, so it reflects whatever has been logged up to that
    /// moment.
    /// </summary>
    private string[] Messages => [.. _lines.Select(l => l.Message)];

    /// <summary>
    /// Each row is the text, the limit and the expected result. The limit counts only the
    /// characters kept, and the mark comes on top: 18,246 - 16 leaves 18,230 to report. The emoji
    /// row has 15 + 2 + 4 = 21 UTF-16 units, of which 15 stay, so the mark says 6.
    /// </summary>
    public static TheoryData<string, int, string> Cuts => new()
    {
        { "short", 16, "short" },
        { new string('a', 16), 16, new string('a', 16) },
        { new string('a', 17), 16, new string('a', 16) + "… (1 more character)" },
        { new string('b', 18_246), 16, new string('b', 16) + "… (18,230 more characters)" },

        // A surrogate pair is kept whole or not at all: the 16th character starts one, so 15 stay.
        { new string('c', 15) + "\U0001F600" + "tail", 16, new string('c', 15) + "… (6 more characters)" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_long_text_is_cut_at_the_limit_with_a_mark_that_says_how_much_went(string text, int maxChars, string expected)
    {
        Assert.Equal(expected, LogText.Cut(text, maxChars));
    }

    [Fact]
    public void Page_text_is_cut_at_the_log_s_own_limit_which_refuses_one_below_the_shortest_cut()
    {
        Assert.Equal(EngineLog.DefaultPageTextMaxChars, _engine.Log.PageTextMaxChars);
        // Pins the default limit at 500 as a number, since the line above would pass for any
        // default: 1,500 - 500 = 1,000.
        Assert.Equal(new string('x', 500) + "… (1,000 more characters)", _engine.Log.CutPageText(new string('x', 1500)));
        _engine.Log.PageTextMaxChars = 20;
        Assert.Equal(new string('x', 20) + "… (1,480 more characters)", _engine.Log.CutPageText(new string('x', 1500)));
        Assert.Equal(string.Empty, _engine.Log.CutPageText(null));
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.Log.PageTextMaxChars = LogText.MinCutChars - 1);
    }

    [Fact]
    public void A_run_of_one_line_shows_its_first_copies_then_one_count_when_another_line_ends_it()
    {
        for (var i = 0; i < 4_214; i++)
        {
            _engine.Log.Error("flood");
        }

        // A different line ends the run, and the count must come out before it: 4,214 copies less
        // the 3 shown gives 4,211.
        _engine.Log.Info("calm");

        Assert.Equal(["flood", "flood", "flood", "(the last line repeated 4,211 times)", "calm"], Messages);
        // The count takes the level of the line it stands for, not that of the line that ended the
        // run.
        Assert.Equal(LogLevel.Error, _lines[3].Level);
    }

    [Fact]
    public void A_count_is_written_when_the_window_closes_on_the_frame_step_even_if_nothing_else_is_logged()
    {
        for (var i = 0; i < 10; i++)
        {
            _engine.Log.Bridge("page message porthole");
        }

        _clock.Advance(0.5);
        _engine.Step();
        // Half a second in, the window is still open, so the step writes nothing and the other 7
        // copies stay held.
        Assert.Equal(3, _lines.Count);

        _clock.Advance(0.5);
        _engine.Step();
        var count = Assert.Single(_lines.Skip(3));
        // The count keeps the channel of its line but carries the time at which the window closed,
        // 1.0, not the time 0 of the copies.
        Assert.Equal(("(the last line repeated 7 times)", LogChannel.Bridge, 1.0), (count.Message, count.Channel, count.RealtimeSeconds));

        // After its window the line passes again.
        _engine.Log.Bridge("page message porthole");
        Assert.Equal("page message porthole", _lines[^1].Message);
    }

    [Fact]
    public void Interleaved_repeats_are_counted_per_line_when_the_window_closes_each_quoting_its_line()
    {
        // A flooding page writes the same few lines per message: each folds on its own.
        var error = "Page report is not a JSON object of values: " + new string('z', 200);
        for (var i = 0; i < 1_000; i++)
        {
            _engine.Log.Info("Page message\n  scheme: [porthole]");
            _engine.Log.Bridge("page message porthole");
            _engine.Log.Error(error);
        }

        // Advancing by exactly the window length is enough to close it; the counts are then
        // written by the step, not by the clock.
        _clock.Advance(EngineLog.DefaultRepeatWindowSeconds);
        _engine.Step();

        // Each of the three lines shows 3 copies (9 in all) and then gives one count of 1,000 - 3
        // = 997.
        Assert.Equal(9 + 3, _lines.Count);
        // Counts come in the order in which their lines first appeared. Other lines came between,
        // so each count quotes its own line: a text of several lines by its first line and a mark,
        // a long one cut at 80 characters.
        Assert.Equal(
            [
                "(the line \"Page message …\" repeated 997 times)",
                "(the line \"page message porthole\" repeated 997 times)",
                $"(the line \"{LogText.Cut(error, 80)}\" repeated 997 times)",
            ],
            Messages[9..]);
        Assert.Equal([LogLevel.Info, LogLevel.Info, LogLevel.Error], _lines[9..].Select(l => l.Level));
        Assert.Equal([LogChannel.General, LogChannel.Bridge, LogChannel.General], _lines[9..].Select(l => l.Channel));
    }

    [Fact]
    public void The_same_text_at_another_level_or_on_another_channel_is_another_line()
    {
        for (var i = 0; i < 5; i++)
        {
            _engine.Log.Info("same");
            _engine.Log.Error("same");
            _engine.Log.Bridge("same");
        }

        // Level and channel are part of what makes a line the same. Folding on the text alone
        // would let 3 of the 15 copies through instead of 3 for each of the three kinds.
        Assert.Equal(9, _lines.Count(l => l.Message == "same"));
        Assert.Equal(3, _lines.Select(l => (l.Level, l.Channel)).Distinct().Count());
    }

    [Fact]
    public void A_flood_of_different_lines_passes_whole_and_a_window_pushed_out_early_still_gives_its_count()
    {
        for (var i = 0; i < 3; i++)
        {
            _engine.Log.Info("early");
        }

        // This ends the run of "early" with nothing held yet, so no count is written. The two
        // copies after it fall in the same window and are held.
        _engine.Log.Info("between");
        _engine.Log.Info("early");
        _engine.Log.Info("early");
        for (var i = 0; i < 5_000; i++)
        {
            _engine.Log.Info($"line {i}");
        }

        // "early", "between" and the first 1,022 lines fill the lines followed; the next pushes "early" out.
        Assert.Equal(4 + 5_000 + 1, _lines.Count);
        Assert.Equal(("line 1021", "(the line \"early\" repeated 2 times)", "line 1022"), (Messages[1025], Messages[1026], Messages[1027]));
        Assert.Equal("line 4999", Messages[^1]);
    }

    [Fact]
    public void Shutting_down_writes_the_open_counts_and_a_zero_window_writes_every_copy()
    {
        for (var i = 0; i < 5; i++)
        {
            _engine.Log.Warning("slow frame");
        }

        _engine.Log.Warning("other");
        _engine.Log.Warning("other");
        // The window of "slow frame" is still open although its run has ended and been counted, so
        // this copy is held and starts a new count, which Shutdown writes as "repeated once".
        // "other" was shown twice and has nothing held.
        _engine.Log.Warning("slow frame");
        _engine.Shutdown();
        Assert.Equal(["slow frame", "slow frame", "slow frame", "(the last line repeated 2 times)", "other", "other", "(the line \"slow frame\" repeated once)"], Messages);

        _lines.Clear();
        // The list is cleared first so that only the unfolded copies are compared; with a zero
        // window the fourth and fifth are written too.
        _engine.Log.RepeatWindowSeconds = 0;
        for (var i = 0; i < 5; i++)
        {
            _engine.Log.Warning("slow frame");
        }

        Assert.Equal(Enumerable.Repeat("slow frame", 5), Messages);
    }

    [Fact]
    public void Lines_written_from_many_threads_are_each_shown_or_counted_exactly_once()
    {
        const int Threads = 4;
        const int PerThread = 20_000;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<LogEntry>();
        _engine.Log.AddListener(lines.Enqueue);
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // Lines that never repeat break the runs; only "same" is ever counted.
                _engine.Log.Info(i % 7 == 0 ? $"thread {t} line {i}" : "same");
                // Moving the clock every 1,000 lines lets windows run out in the middle of the
                // flood, so counts are also exercised under contention and not only at the end.
                if (i % 1000 == 0)
                {
                    _clock.Advance(0.3);
                }
            }
        });
        // Writes the counts still held; without it the total below would fall short of what was
        // logged.
        _engine.Shutdown();

        // Accepts both wordings of a count and adds up the copies they stand for: "once" is 1, and
        // "4,211 times" is split at the space and parsed with its thousands separator as 4211.
        var counted = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l.Message, "^\\(the (last line|line \"same\") repeated (?<n>once|[0-9,]+ times)\\)$"))
            .Where(m => m.Success)
            .Sum(m => m.Groups["n"].Value == "once" ? 1 : long.Parse(m.Groups["n"].Value.Split(' ')[0], System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture));
        // Multiples of 7 below 20,000 number 2,858, so each thread writes "same" 17,142 times,
        // 68,568 over four threads. Shown and counted copies must add up to exactly that, whatever
        // the interleaving.
        var sameWritten = Threads * Enumerable.Range(0, PerThread).Count(i => i % 7 != 0);
        Assert.Equal(sameWritten, lines.Count(l => l.Message == "same") + counted);
        // The remaining 2,858 lines of each thread are all different, so none may be folded or
        // lost.
        Assert.Equal(Threads * (PerThread - sameWritten / Threads), lines.Count(l => l.Message.StartsWith("thread", StringComparison.Ordinal)));
    }
}
