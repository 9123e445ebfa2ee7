namespace Porthole.Engine;

/// <summary>A clock that only moves when told to, so frame-by-frame tests are deterministic.</summary>
public sealed class ManualClock : IClock
{
    private double _nowSeconds;

    /// <summary>Creates a clock that starts at <paramref name="startSeconds"/>.</summary>
    public ManualClock(double startSeconds = 0) => _nowSeconds = startSeconds;

    /// <inheritdoc />
    public double NowSeconds => Volatile.Read(ref _nowSeconds);

    /// <summary>Moves the clock forward by <paramref name="seconds"/>, which must not be negative.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Volatile.Write(ref _nowSeconds, _nowSeconds + seconds);
    }
}
