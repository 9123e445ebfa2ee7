namespace Porthole.Engine;

/// <summary>A monotonic source of time that everything timed in the engine reads.</summary>
public interface IClock
{
    /// <summary>Seconds elapsed since the clock's own origin; never decreases.</summary>
    double NowSeconds { get; }
}
