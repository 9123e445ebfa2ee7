namespace Porthole.Engine.Tests;

/// <summary>A component whose per-frame step always fails.</summary>
public sealed class ThrowingUpdate : Component
{
    protected override void Update() => throw new InvalidOperationException("update failed on purpose");
}
