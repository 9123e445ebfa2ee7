namespace Porthole.HostBridge.Tests;

/// <summary>A subclass, which a <see cref="ProbeTarget"/> parameter also takes.</summary>
public sealed class DerivedTarget : ProbeTarget
{
    public new const string HostName = "test.Derived";
}
