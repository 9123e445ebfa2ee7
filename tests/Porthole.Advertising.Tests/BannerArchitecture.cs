/*
 * Registers four simulated advertising systems, banner included, each under its abstract class,
 * which is the type callers pass to GetSystem. Engine is read from GameEngine.Current once, when
 * the instance is constructed, so the engine a test uses must be current before the architecture
 * is first asked for.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>The app's simulated systems with the simulated banner registered as well.</summary>
public sealed class BannerArchitecture : Architecture<BannerArchitecture>, IEngineArchitecture
{
    /// <inheritdoc />
#pragma warning disable RS0030 // Made on first use through its static instance, like the app's architecture.
    public GameEngine Engine { get; } = GameEngine.Current;
#pragma warning restore RS0030

    protected override void Init()
    {
        RegisterSystem<AbstractAdvertisingSystem>(new SimulateAdvertisingSystem());
        RegisterSystem<AbstractRewardVideoAdvertisingSystem>(new SimulateRewardVideoAdvertisingSystem());
        RegisterSystem<AbstractInterstitialAdvertisingSystem>(new SimulateInterstitialAdvertisingSystem());
        RegisterSystem<AbstractBannerAdvertisingSystem>(new SimulateBannerAdvertisingSystem());
    }
}
