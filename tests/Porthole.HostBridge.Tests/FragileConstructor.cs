namespace Porthole.HostBridge.Tests;

/// <summary>A host class whose constructor throws.</summary>
public sealed class FragileConstructor
{
    public FragileConstructor() => throw new InvalidOperationException("cannot start");
}
