/*
 * Checks that a component built on ComponentWithLoader borrows a pooled loader on first use and
 * returns it when it ends. LoadingProbe exposes the protected Loader through Use, either from
 * outside or from Awake. The tests watch the pool's in-use count, which is shared state, so they
 * compare it with a reading taken at their start and not with zero.
 */
using AppModule.Extends;
using Porthole.Engine;
using Porthole.Resources;
using Xunit;

namespace Porthole.App.Tests;

/// <summary>The loading component base: a pooled loader held only while needed and always handed back.</summary>
public sealed class ComponentWithLoaderTests
{
    private readonly GameEngine _engine = new(new ManualClock());

    public ComponentWithLoaderTests() => _engine.Step();

    public sealed class LoadingProbe : ComponentWithLoader
    {
        public bool LoadOnAwake { get; set; }

        /// <summary>Touches the loader, as a subclass does when it loads something.</summary>
        public int Use() => Loader.LoadedCount;

        protected override void Awake()
        {
            if (LoadOnAwake)
            {
                Use();
            }
        }
    }

    private static int InUse => ResLoader.PoolStatistics.InUse;

    [Theory]
    // How the component lived, and how it went: every path hands its loader back to the pool.
    [InlineData("inactive, never used", "object destroyed")]
    [InlineData("inactive, used from outside", "object destroyed")]
    [InlineData("inactive, used from outside", "component destroyed")]
    [InlineData("inactive, used from outside", "component destroyed at once")]
    [InlineData("inactive, never used", "engine shut down")]
    [InlineData("active, used when it woke", "object destroyed")]
    [InlineData("active, used when it woke", "component destroyed")]
    [InlineData("active, used when it woke", "object destroyed at once")]
    public void Every_component_hands_its_loader_back_however_it_lived_and_went(string life, string end)
    {
        var before = InUse;
        var go = new GameObject("Loading");
        // Deactivating the object before adding the probe holds Awake back. That leaves time to
        // set LoadOnAwake, and lets a probe be used without ever having woken.
        go.SetActive(false);
        var probe = go.AddComponent<LoadingProbe>();
        if (life == "inactive, used from outside")
        {
            probe.Use();
        }
        else if (life.StartsWith("active", StringComparison.Ordinal))
        {
            probe.LoadOnAwake = true;
            go.SetActive(true);
            // Confirms a loader was really taken; otherwise the final comparison would also hold
            // for a probe that never borrowed one.
            Assert.Equal(before + 1, InUse);
        }

        // Destroy only takes effect during the next step, so those cases run a frame. The
        // immediate forms and the shutdown, which is the default case, must return the loader
        // without one.
        switch (end)
        {
            case "object destroyed":
                EngineObject.Destroy(go);
                _engine.Step();
                break;
            case "component destroyed":
                EngineObject.Destroy(probe);
                _engine.Step();
                break;
            case "object destroyed at once":
                EngineObject.DestroyImmediate(go);
                break;
            case "component destroyed at once":
                EngineObject.DestroyImmediate(probe);
                break;
            default:
                _engine.Shutdown();
                break;
        }

        Assert.Equal(before, InUse);
    }

    [Fact]
    public void A_component_takes_a_loader_only_when_it_first_loads_and_keeps_that_one()
    {
        var before = InUse;
        var go = new GameObject("Lazy");
        go.SetActive(false);
        var probe = go.AddComponent<LoadingProbe>();
        Assert.Equal(before, InUse);

        // Two uses raise the count by one, not two, because the first loader is kept.
        probe.Use();
        probe.Use();
        Assert.Equal(before + 1, InUse);

        // Waking up and running a frame must not borrow a second loader.
        go.SetActive(true);
        _engine.Step();
        Assert.Equal(before + 1, InUse);
        EngineObject.Destroy(go);
        _engine.Step();
        Assert.Equal(before, InUse);
    }
}
