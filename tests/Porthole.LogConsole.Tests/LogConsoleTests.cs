/*
 * Covers what the log console stores, which lines it lists and how its controls change that. Most
 * tests write to the engine's log, call Frame to let the console update, and compare ShownRows
 * with the expected messages. Messages reads the console's buffer directly, so it also sees lines
 * that are scrolled out of view, and two tests use a LogLineBuffer without a console. Lines belong
 * to a channel, and each channel fills and drops its oldest lines separately.
 */
using System.Numerics;
using Porthole.Engine;
using Porthole.LogConsole;
using Porthole.Logging;
using Porthole.UI;
using Xunit;

namespace Porthole.LogConsole.Tests;

public sealed class LogConsoleTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly LogConsole.LogConsoleView _console;

    /// <summary>
    /// The screen size set here matters to the corner tap, which uses fixed coordinates.
    /// </summary>
    public LogConsoleTests()
    {
        _engine = new GameEngine(_clock);
        _engine.Screen.SetMetrics(1280, 720, 0);
        _console = new GameObject("Console").AddComponent<LogConsole.LogConsoleView>();
        Frame(new InputSnapshot());
    }

    /// <summary>
    /// Input and clock are updated before the step so that the step works with both.
    /// </summary>
    private void Frame(InputSnapshot input)
    {
        _engine.Input.Apply(input);
        _clock.Advance(1.0 / 60);
        _engine.Step();
    }

    // Top to bottom on the screen: the rows are reused out of order as the list scrolls.
    private List<string> ShownRows() => _console.GameObject.GetComponentsInChildren<Porthole.UI.Text.TextLabel>()
        .Where(l => l.GameObject.Name.StartsWith("Row", StringComparison.Ordinal))
        .OrderByDescending(l => l.ScreenRect.Y)
        .Select(l => l.Text)
        .ToList();

    /// <summary>
    /// Returns the button's image, whose Color shows whether the filter is chosen and whose
    /// ScreenRect gives the place to click. Single fails the test if the name is missing or used
    /// twice.
    /// </summary>
    private Image FilterButton(string name) => _console.GameObject.GetComponentsInChildren<Button>()
        .Single(b => b.GameObject.Name == name)
        .GetComponent<Image>()!;

    /// <summary>
    /// A click takes two frames, one with the button down and one with it released at the same
    /// place.
    /// </summary>
    private void Click(Vector2 screen)
    {
        Frame(new InputSnapshot { MousePosition = screen, MouseDown = true });
        Frame(new InputSnapshot { MousePosition = screen, MouseDown = false });
    }

    /// <summary>
    /// Takes one channel's lines from the buffer, leaving out those below the minimum level.
    /// </summary>
    private List<string> Messages(LogChannel channel, LogLevel minimumLevel = LogLevel.Info)
    {
        var lines = new List<LogEntry>();
        _console.Lines.CopyTo(lines, channel, minimumLevel);
        return lines.ConvertAll(l => l.Message);
    }

    [Fact]
    public void The_buffer_keeps_the_last_two_thousand_lines_oldest_first()
    {
        var buffer = new LogLineBuffer();
        for (var i = 0; i < 2500; i++)
        {
            buffer.Add(new LogEntry(LogLevel.Info, $"line {i}", null, 0));
        }

        var lines = new List<LogEntry>();
        buffer.CopyTo(lines);

        Assert.Equal(2000, lines.Count);
        Assert.Equal(("line 500", "line 2499"), (lines[0].Message, lines[^1].Message));
    }

    [Fact]
    public void The_key_and_a_tap_in_the_top_right_corner_toggle_the_overlay()
    {
        Assert.False(_console.IsVisible);

        var key = new InputSnapshot();
        key.KeysPressed.Add(Key.F12);
        Frame(key);
        Assert.True(_console.IsVisible);

        // This lies 10 units in from the right and top edges of the 1280 by 720 screen, with Y
        // counted from the bottom. The press alone toggles the overlay, without a release.
        Frame(new InputSnapshot { MousePosition = new Vector2(1270, 710), MouseDown = true });
        Assert.False(_console.IsVisible);
    }

    [Fact]
    public void Lines_are_listed_and_filtered_by_level_and_cleared()
    {
        _engine.Log.Info("started");
        _engine.Log.Warning("slow frame");
        _engine.Log.Error("broken link");
        _console.SetVisible(true);
        Frame(new InputSnapshot());
        Assert.Equal(["started", "slow frame", "broken link"], ShownRows());

        // The level applies to lines already stored, so the earlier entries vanish from the list
        // without being written again.
        _console.MinimumLevel = LogLevel.Error;
        Frame(new InputSnapshot());
        Assert.Equal(["broken link"], ShownRows());

        _console.Clear();
        Frame(new InputSnapshot());
        Assert.Empty(ShownRows());
    }

    [Fact]
    public void Debug_lines_stay_out_of_the_console_and_all_lists_info_and_up()
    {
        // More debug lines than the buffer can hold, so storing them would show in the line count
        // at the end.
        for (var i = 0; i < 3000; i++)
        {
            _engine.Log.Debug($"raylib: INFO: chatter {i}");
        }

        _engine.Log.Info("started");
        _engine.Log.Warning("slow frame");
        // Debug is below what the console lists, so the setting is raised to Info, as the first
        // assertion reads back.
        _console.MinimumLevel = LogLevel.Debug;
        _console.SetVisible(true);
        Frame(new InputSnapshot());

        Assert.Equal((LogConsoleFilter.All, LogLevel.Info), (_console.Filter, _console.MinimumLevel));
        Assert.Equal(["started", "slow frame"], ShownRows());
        // Counts the stored lines, which shows that debug lines are kept out of the buffer and not
        // merely hidden.
        Assert.Equal(2, _console.Lines.Count);
    }

    [Fact]
    public void A_flood_of_bridge_lines_keeps_the_general_lines_and_an_earlier_error_listed()
    {
        _engine.Log.Info("started");
        _engine.Log.Error("broken link");
        // 5000 lines are well over one channel's limit. The two general lines survive because
        // bridge lines only push out other bridge lines.
        for (var i = 0; i < 5000; i++)
        {
            _engine.Log.Bridge($"page message porthole: path \"report\" args {i}");
        }

        _console.SetVisible(true);
        Frame(new InputSnapshot());
        // The default view leaves bridge lines out altogether.
        Assert.Equal(["started", "broken link"], ShownRows());

        _console.Filter = LogConsoleFilter.Errors;
        Frame(new InputSnapshot());
        Assert.Equal(["broken link"], ShownRows());
        // Choosing the error filter also moves MinimumLevel, so the two properties stay in step.
        Assert.Equal(LogLevel.Error, _console.MinimumLevel);
    }

    [Fact]
    public void The_bridge_filter_lists_only_bridge_lines_in_order_and_drops_the_oldest_bridge_lines_first()
    {
        for (var i = 0; i < 2500; i++)
        {
            _engine.Log.Bridge($"bridge {i}");
            // True at 0, 500, 1000, 1500 and 2000, which scatters five general lines among the
            // bridge lines.
            if (i % 500 == 0)
            {
                _engine.Log.Warning($"general {i}");
            }
        }

        var bridge = Messages(LogChannel.Bridge);
        Assert.Equal(2000, bridge.Count);
        // Of the 2500 bridge lines, the first 500 are gone and the rest keep their order.
        Assert.Equal(Enumerable.Range(500, 2000).Select(i => $"bridge {i}"), bridge);
        Assert.Equal(["general 0", "general 500", "general 1000", "general 1500", "general 2000"], Messages(LogChannel.General));

        _console.Filter = LogConsoleFilter.Bridge;
        _console.SetVisible(true);
        Frame(new InputSnapshot());
        var shown = ShownRows();
        Assert.NotEmpty(shown);
        Assert.Equal("bridge 2499", shown[^1]);
        // The view shows the tail of the channel: with 30 rows in view they would be bridge 2470
        // to bridge 2499.
        Assert.Equal(Enumerable.Range(2500 - shown.Count, shown.Count).Select(i => $"bridge {i}"), shown);

        _engine.Log.Bridge("bridge 2500");
        _engine.Log.Error("not a bridge line");
        Frame(new InputSnapshot());
        // The new bridge line is followed to the bottom, and the error written after it does not
        // appear under this filter.
        Assert.Equal("bridge 2500", ShownRows()[^1]);
    }

    [Fact]
    public void Clicking_the_bridge_button_lists_the_bridge_trace_and_highlights_that_button()
    {
        _engine.Log.Info("started");
        _engine.Log.Bridge("script \"window.porthole.onReady()\" -> Success \"ready\" in 3.2 ms");
        _console.SetVisible(true);
        Frame(new InputSnapshot());
        // All is the filter in force at the start, so its colour is the highlighted one and
        // Bridge's is the idle one.
        var chosen = FilterButton("All").Color;
        var idle = FilterButton("Bridge").Color;
        Assert.NotEqual(chosen, idle);

        Click(FilterButton("Bridge").ScreenRect.Center);

        Assert.Equal(LogConsoleFilter.Bridge, _console.Filter);
        Assert.Equal(["script \"window.porthole.onReady()\" -> Success \"ready\" in 3.2 ms"], ShownRows());
        // The two colours must have changed places, which also shows that the old button lost its
        // highlight.
        Assert.Equal((chosen, idle), (FilterButton("Bridge").Color, FilterButton("All").Color));

        Click(FilterButton("All").ScreenRect.Center);

        Assert.Equal(LogConsoleFilter.All, _console.Filter);
        Assert.Equal(["started"], ShownRows());
    }

    [Theory]
    [InlineData("All", new[] { "started", "broken link" })]
    [InlineData("Errors", new[] { "broken link" })]
    [InlineData("Bridge", new[] { "page message porthole: path \"report\"" })]
    [InlineData("Ads", new[] { "Interstitial ad: Loading -> Loaded", "Interstitial ad: cooling down for 10 s" })]
    public void Each_filter_button_lists_only_its_own_lines(string button, string[] listed)
    {
        _engine.Log.Info("started");
        // The advertising lines are written with others between them, so the Ads row checks both
        // the selection and the order.
        _engine.Log.Write(LogLevel.Info, "Interstitial ad: Loading -> Loaded", null, LogChannel.Advertising);
        _engine.Log.Bridge("page message porthole: path \"report\"");
        _engine.Log.Error("broken link");
        _engine.Log.Write(LogLevel.Info, "Interstitial ad: cooling down for 10 s", null, LogChannel.Advertising);
        _console.SetVisible(true);
        Frame(new InputSnapshot());

        Click(FilterButton(button).ScreenRect.Center);

        // Works because each button's object has the same name as its LogConsoleFilter value.
        Assert.Equal(button, _console.Filter.ToString());
        Assert.Equal(listed, ShownRows());
    }

    [Fact]
    public void Lines_added_from_many_threads_land_in_their_own_channel_in_each_writers_order()
    {
        const int Writers = 4;
        const int PerWriter = 3000;
        // The capacity counts per channel. Each channel gets 4 writers times 3000 lines, so 12000
        // is just enough for nothing to be dropped, although 24000 lines are written in all.
        var buffer = new LogLineBuffer(capacity: Writers * PerWriter);
        // Even numbers write to the general channel and odd ones to the bridge channel.
        // Parallel.For returns only when all writers are done, so the reads below see the finished
        // buffer.
        Parallel.For(0, Writers * 2, w =>
        {
            var channel = w % 2 == 0 ? LogChannel.General : LogChannel.Bridge;
            for (var i = 0; i < PerWriter; i++)
            {
                buffer.Add(new LogEntry(LogLevel.Info, $"{w} {i}", null, 0, channel));
            }
        });

        foreach (var (channel, parity) in new[] { (LogChannel.General, 0), (LogChannel.Bridge, 1) })
        {
            var lines = new List<LogEntry>();
            buffer.CopyTo(lines, channel);
            Assert.Equal(Writers * PerWriter, lines.Count);
            Assert.All(lines, l => Assert.Equal(channel, l.Channel));
            // GroupBy keeps the order of the lines within each group. Writers may interleave
            // freely, but each one's own lines must read 0 to 2999 in sequence.
            foreach (var writer in lines.Select(l => l.Message.Split(' ')).GroupBy(p => int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture)))
            {
                // An odd writer in the general channel, or an even one in the bridge channel,
                // would mean a line landed in the wrong place.
                Assert.Equal(parity, writer.Key % 2);
                Assert.Equal(Enumerable.Range(0, PerWriter), writer.Select(p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
    }
}
