/*
 * Checks the log line buffer on its own and the console overlay inside a stepping engine. The
 * constructor builds the engine on a manual clock, gives the screen 1280 by 720 pixels, adds the
 * console component and runs one frame with no input. Tests then change the console or feed an
 * input snapshot through Frame, and read back the visibility or the row labels.
 */
using System.Numerics;
using Porthole.Engine;
using Porthole.LogConsole;
using Xunit;

namespace Porthole.App.Tests;

public sealed class LogConsoleTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly LogConsole.LogConsole _console;

    public LogConsoleTests()
    {
        _engine = new GameEngine(_clock);
        _engine.Screen.SetMetrics(1280, 720, 0);
        _console = new GameObject("Console").AddComponent<LogConsole.LogConsole>();
        Frame(new InputSnapshot());
    }

    private void Frame(InputSnapshot input)
    {
        // The input has to be in place before the step that is to react to it.
        _engine.Input.Apply(input);
        _clock.Advance(1.0 / 60);
        _engine.Step();
    }

    /// <summary>
    /// Rows are found by the name prefix "Row", so the console's other labels stay out of the
    /// result.
    /// </summary>
    private List<string> ShownRows() => _console.GameObject.GetComponentsInChildren<Porthole.UI.Text.TextLabel>()
        .Where(l => l.GameObject.Name.StartsWith("Row", StringComparison.Ordinal))
        .Select(l => l.Text)
        .ToList();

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
        // Of the 2500 lines numbered 0 to 2499 the first 500 are dropped, which leaves 500 to
        // 2499.
        Assert.Equal(("line 500", "line 2499"), (lines[0].Message, lines[^1].Message));
    }

    [Fact]
    public void The_key_and_a_tap_in_the_top_right_corner_toggle_the_overlay()
    {
        Assert.False(_console.IsVisible);

        var key = new InputSnapshot();
        key.KeysPressed.Add(Key.Backquote);
        Frame(key);
        Assert.True(_console.IsVisible);

        // The point lies 10 pixels in from the right edge and 10 below the top, with y counted
        // upward.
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

        _console.MinimumLevel = LogLevel.Error;
        Frame(new InputSnapshot());
        Assert.Equal(["broken link"], ShownRows());

        _console.Clear();
        Frame(new InputSnapshot());
        Assert.Empty(ShownRows());
    }
}
