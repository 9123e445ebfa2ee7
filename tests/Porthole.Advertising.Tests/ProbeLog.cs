using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>What the probes saw, in order, shared by the probe systems of one test.</summary>
public static class ProbeLog
{
    public static List<string> Calls { get; } = [];
}
