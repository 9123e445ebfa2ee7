namespace Porthole.TestSupport;

/// <summary>
/// A clock that moves only when told to: <see cref="Advance"/> moves both its timestamps and its wall clock, and
/// <see cref="Now"/> can also be set on its own, as a change of the system's clock would. Safe to read from any thread.
/// </summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    private long _elapsedTicks;
    private long _wallTicks = start.UtcTicks;

    /// <summary>A clock whose wall time starts at the Unix epoch.</summary>
    public ManualTimeProvider()
        : this(DateTimeOffset.UnixEpoch)
    {
    }

    /// <summary>The wall clock's moment, in UTC.</summary>
    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref _wallTicks), TimeSpan.Zero);
        set => Interlocked.Exchange(ref _wallTicks, value.UtcTicks);
    }

    /// <inheritdoc />
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc />
    public override long GetTimestamp() => Interlocked.Read(ref _elapsedTicks);

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>Moves the timestamps and the wall clock on by <paramref name="by"/>.</summary>
    public void Advance(TimeSpan by)
    {
        Interlocked.Add(ref _elapsedTicks, by.Ticks);
        Interlocked.Add(ref _wallTicks, by.Ticks);
    }
}
