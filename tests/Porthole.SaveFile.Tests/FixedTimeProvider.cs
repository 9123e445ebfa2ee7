namespace Porthole.SaveFile.Tests;

/// <summary>A wall clock that shows one moment.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
