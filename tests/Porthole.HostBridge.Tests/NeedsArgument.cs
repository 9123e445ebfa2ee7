namespace Porthole.HostBridge.Tests;

/// <summary>A host class without a constructor that takes no arguments.</summary>
public sealed class NeedsArgument(string name)
{
    public string Name => name;
}
