namespace Porthole.Engine;

/// <summary>Frame timing, read from the engine's injected clock once at the start of every frame step.</summary>
public sealed class EngineTime
{
    private readonly IClock _clock;
    private readonly double _startSeconds;
    private double _lastFrameSeconds;
    private bool _started;
    private double _timeScale = 1;

    internal EngineTime(IClock clock)
    {
        _clock = clock;
        _startSeconds = clock.NowSeconds;
        _lastFrameSeconds = _startSeconds;
    }

    /// <summary>The clock this engine reads.</summary>
    public IClock Clock => _clock;

    /// <summary>Scaled seconds between the previous frame step and this one.</summary>
    public double DeltaSeconds { get; private set; }

    /// <summary>Seconds between the previous frame step and this one, ignoring the time scale.</summary>
    public double UnscaledDeltaSeconds { get; private set; }

    /// <summary>Scaled seconds accumulated over all frame steps.</summary>
    public double TimeSeconds { get; private set; }

    /// <summary>Unscaled seconds accumulated over all frame steps.</summary>
    public double UnscaledTimeSeconds { get; private set; }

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

    internal void BeginFrame()
    {
        var now = _clock.NowSeconds;
        var raw = _started ? Math.Max(0, now - _lastFrameSeconds) : 0;
        _started = true;
        _lastFrameSeconds = now;
        UnscaledDeltaSeconds = raw;
        DeltaSeconds = raw * _timeScale;
        UnscaledTimeSeconds += raw;
        TimeSeconds += DeltaSeconds;
    }

    internal void EndFrame() => FrameCount++;
}
