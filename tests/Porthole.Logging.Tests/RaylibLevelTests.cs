/*
 * Checks how raylib's trace levels map onto the log's own: Info drops to Debug along with Trace
 * and Debug, Warning and Error stay as they are, and Fatal is folded into Error.
 */
using Porthole.Engine.Raylib;
using Porthole.Logging;
using Raylib_cs;

namespace Porthole.Logging.Tests;

public sealed class RaylibLevelTests
{
    [Theory]
    [InlineData(TraceLogLevel.Trace, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Debug, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Info, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, LogLevel.Error)]
    public void The_window_librarys_info_chatter_is_debug_and_its_warnings_and_errors_keep_their_weight(TraceLogLevel raylib, LogLevel expected) =>
        Assert.Equal(expected, RaylibLogBridge.ToEngineLevel(raylib));
}
