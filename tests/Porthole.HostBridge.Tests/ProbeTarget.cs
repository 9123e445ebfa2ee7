namespace Porthole.HostBridge.Tests;

/// <summary>A host class passed to <see cref="Probe"/> as a host-object argument.</summary>
public class ProbeTarget
{
    public const string HostName = "test.Target";
}
