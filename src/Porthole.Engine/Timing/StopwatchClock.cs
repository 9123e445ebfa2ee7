using System.Diagnostics;

namespace Porthole.Engine;

/// <summary>A real-time clock backed by the high-resolution stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _startTicks = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double NowSeconds => Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
}
