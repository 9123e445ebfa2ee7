namespace Porthole.Engine;

/// <summary>
/// Frame timing, read from the engine's injected clock once at the start of every frame step. Time is kept in
/// whole ticks of 100 ns, so a moment computed from the time at hand (<see cref="Now"/> plus a delay) is reached
/// exactly when the frames' time gets there: no sum of fractional seconds lands a hair short.
/// </summary>
public sealed class EngineTime
{
    private readonly IClock _clock;
    private readonly double _startSeconds;
    private long _lastFrameTicks;
    private long _scaledTicks;
    private long _unscaledTicks;
    private bool _started;
    private double _timeScale = 1;

    internal EngineTime(IClock clock)
    {
        _clock = clock;
        _startSeconds = clock.NowSeconds;
    }

    /// <summary>The clock this engine reads.</summary>
    public IClock Clock => _clock;

    /// <summary>Scaled seconds between the previous frame step and this one.</summary>
    public double DeltaSeconds { get; private set; }

    /// <summary>Seconds between the previous frame step and this one, ignoring the time scale.</summary>
    public double UnscaledDeltaSeconds { get; private set; }

    /// <summary>Scaled seconds accumulated over all frame steps.</summary>
    public double TimeSeconds => (double)_scaledTicks / TimeSpan.TicksPerSecond;

    /// <summary>Unscaled seconds accumulated over all frame steps.</summary>
    public double UnscaledTimeSeconds => (double)_unscaledTicks / TimeSpan.TicksPerSecond;

    /// <summary>Multiplier from unscaled to scaled time; 0 pauses scaled time.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set
        {
            if (double.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Number of frame steps that have completed.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of real time since the engine was created, read live from the clock.</summary>
    public double RealtimeSinceStartupSeconds => _clock.NowSeconds - _startSeconds;

    /// <summary>The time of the frame step under way (or the last one, between steps), scaled or real.</summary>
    public TimeSpan Now(TimeMode mode) => TimeSpan.FromTicks(mode == TimeMode.Unscaled ? _unscaledTicks : _scaledTicks);

    /// <summary>Whether the frames' time in <paramref name="mode"/> has got to <paramref name="moment"/>.</summary>
    public bool HasReached(TimeSpan moment, TimeMode mode) => Now(mode) >= moment;

    /// <summary>The moment <paramref name="delaySeconds"/> after the time at hand; an endless delay is a moment never reached.</summary>
    public TimeSpan After(double delaySeconds, TimeMode mode) => Add(Now(mode), ToSpan(delaySeconds));

    /// <summary>
    /// <paramref name="seconds"/> (zero or more) as whole ticks, rounded to the nearest; more than a time span holds,
    /// infinity included, is <see cref="TimeSpan.MaxValue"/>.
    /// </summary>
    public static TimeSpan ToSpan(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time must be zero or more seconds.");
        }

        var ticks = Math.Round(seconds * TimeSpan.TicksPerSecond);
        return ticks >= TimeSpan.MaxValue.Ticks ? TimeSpan.MaxValue : TimeSpan.FromTicks((long)ticks);
    }

    /// <summary><paramref name="a"/> plus <paramref name="b"/>, both zero or more, held at <see cref="TimeSpan.MaxValue"/>.</summary>
    public static TimeSpan Add(TimeSpan a, TimeSpan b) =>
        b >= TimeSpan.MaxValue - a ? TimeSpan.MaxValue : a + b;

    /// <summary>Real seconds until <paramref name="moment"/> in <paramref name="mode"/>'s time: 0 once reached, infinity while scaled time stands still.</summary>
    public double RealSecondsUntil(TimeSpan moment, TimeMode mode)
    {
        var left = (moment - Now(mode)).TotalSeconds;
        if (left <= 0)
        {
            return 0;
        }

        if (mode == TimeMode.Unscaled || _timeScale == 1)
        {
            return left;
        }

        return _timeScale > 0 ? left / _timeScale : double.PositiveInfinity;
    }

    internal void BeginFrame()
    {
        // The clock's reading is rounded to whole ticks once; every time after it is whole ticks added up.
        var now = (long)Math.Round((_clock.NowSeconds - _startSeconds) * TimeSpan.TicksPerSecond);
        var raw = _started ? Math.Max(0, now - _lastFrameTicks) : 0;
        _started = true;
        _lastFrameTicks = now;
        var scaled = _timeScale == 1 ? raw : (long)Math.Round(raw * _timeScale);
        _unscaledTicks += raw;
        _scaledTicks += scaled;
        UnscaledDeltaSeconds = (double)raw / TimeSpan.TicksPerSecond;
        DeltaSeconds = (double)scaled / TimeSpan.TicksPerSecond;
    }

    internal void EndFrame() => FrameCount++;
}
