using AppModule.Extends;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.HostBridge;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>Dictionaries handed to the host as host maps.</summary>
public sealed class HostMapTests
{
    // The maps are made in the engine the app composes, with its settings and host classes: this test's own.
    public HostMapTests()
    {
        var engine = new GameEngine(new ManualClock());
        new BuildConfig().ProvideTo(engine.Services);
        engine.Services.Add(new HostClassRegistry(engine.Log));
    }

    [Fact]
    public void A_dictionary_becomes_a_host_map_with_its_entries_boxed_in_enumeration_order()
    {
        var map = new Dictionary<string, int> { ["b"] = 2, ["a"] = 1, ["c"] = 3 }.ToAndroidMap();
        var host = Assert.IsType<HostMap>(map.Instance);
        Assert.Equal([("b", (object?)2), ("a", 1), ("c", 3)], host.Entries.Select(e => ((string)e.Key, e.Value)));
    }

    [Fact]
    public void An_absent_dictionary_gives_an_empty_host_map()
    {
        var map = ((IDictionary<string, string>?)null).ToAndroidMap();
        Assert.Equal(0, Assert.IsType<HostMap>(map.Instance).Count);
    }
}
