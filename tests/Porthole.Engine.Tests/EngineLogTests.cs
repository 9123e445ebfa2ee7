/*
 * Checks what a log listener receives from the engine's writers: level, message, channel, time and
 * exception. The listener is added in the constructor, before a test writes, and the entries
 * gather in a list in the order written.
 */
using Porthole.Logging;

namespace Porthole.Engine.Tests;

public sealed class EngineLogTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly List<LogEntry> _lines = [];

    public EngineLogTests()
    {
        _engine = new GameEngine(_clock);
        _engine.Log.AddListener(_lines.Add);
    }

    [Fact]
    public void Each_writer_gives_its_level_and_levels_rank_from_debug_to_error()
    {
        // Moves the clock off zero so that the time in the entries must have come from it.
        _clock.Advance(2.5);
        _engine.Log.Debug("d");
        _engine.Log.Info("i");
        _engine.Log.Warning("w");
        _engine.Log.Error("e");
        _engine.Log.Bridge("b");

        Assert.Equal(
            [(LogLevel.Debug, "d", LogChannel.General), (LogLevel.Info, "i", LogChannel.General), (LogLevel.Warning, "w", LogChannel.General), (LogLevel.Error, "e", LogChannel.General), (LogLevel.Info, "b", LogChannel.Bridge)],
            _lines.Select(l => (l.Level, l.Message, l.Channel)));
        Assert.All(_lines, l => Assert.Equal(2.5, l.RealtimeSeconds));
        // Order sorts by the numeric values of the enum, so reordering its members would break
        // this ranking.
        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error], Enum.GetValues<LogLevel>().Order());
    }

    [Fact]
    public void An_exception_line_is_an_error_that_carries_the_exception_itself()
    {
        var failure = new InvalidOperationException("boom");

        _engine.Log.Exception(failure, "Saving");

        var line = Assert.Single(_lines);
        // The text is built from the context, the exception's type name without its namespace, and
        // its message.
        Assert.Equal((LogLevel.Error, "Saving: InvalidOperationException: boom"), (line.Level, line.Message));
        Assert.Same(failure, line.Exception);
    }
}
