namespace Porthole.HostBridge.Tests;

/// <summary>A wall clock that shows whatever moment it is set to.</summary>
public sealed class ManualTimeProvider(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
