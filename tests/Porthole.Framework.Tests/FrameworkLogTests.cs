/*
 * Checks which framework log lines pass the level threshold and where they end up. FrameworkLog
 * keeps its sink, log and level in static members, so the constructor installs a sink that
 * collects lines in a list and Dispose puts the statics back before the next test. One test takes
 * the sink away again to follow a line into an engine's own log.
 */
using Porthole.Engine;
using Porthole.Logging;
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class FrameworkLogTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public FrameworkLogTests() => FrameworkLog.Sink = (level, message, _) => _lines.Add((level, message));

    public void Dispose()
    {
        FrameworkLog.Sink = null;
        FrameworkLog.Log = null;
        FrameworkLog.Level = FrameworkLogLevel.Info;
    }

    [Theory]
    [InlineData(FrameworkLogLevel.Info, 4)]
    [InlineData(FrameworkLogLevel.Warning, 3)]
    [InlineData(FrameworkLogLevel.Error, 2)]
    [InlineData(FrameworkLogLevel.None, 0)]
    public void Level_lets_through_only_lines_at_or_above_it(FrameworkLogLevel level, int expectedLines)
    {
        // Four calls follow, and an exception counts as an error: Warning drops only the info line
        // and leaves three, Error leaves two.
        FrameworkLog.Level = level;

        FrameworkLog.Info("i");
        FrameworkLog.Warning("w");
        FrameworkLog.Error("e");
        FrameworkLog.Exception(new InvalidOperationException("x"));

        Assert.Equal(expectedLines, _lines.Count);
    }

    [Fact]
    public void Errors_only_keeps_errors_and_exceptions_as_engine_errors()
    {
        FrameworkLog.Level = FrameworkLogLevel.Error;

        FrameworkLog.Info("dropped");
        FrameworkLog.Warning("dropped");
        FrameworkLog.Error("kept");
        FrameworkLog.Exception(new InvalidOperationException("boom"));

        Assert.Equal([(LogLevel.Error, "kept"), (LogLevel.Error, "InvalidOperationException: boom")], _lines);
    }

    [Fact]
    public void Without_a_sink_lines_go_to_the_log_the_app_was_composed_with()
    {
        // The constructor's sink has to go first, because this test covers the route taken when
        // none is set.
        FrameworkLog.Sink = null;
        var engine = new GameEngine(new ManualClock());
        var seen = new List<LogEntry>();
        engine.Log.AddListener(seen.Add);
        FrameworkLog.Log = engine.Log;

        FrameworkLog.Warning("careful");

        Assert.Equal(LogLevel.Warning, Assert.Single(seen).Level);
    }
}
