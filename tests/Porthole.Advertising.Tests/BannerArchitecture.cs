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
    public GameEngine Engine { get; } = GameEngine.Current;

    protected override void Init()
    {
        RegisterSystem<AbstractAdvertisingSystem>(new SimulateAdvertisingSystem());
        RegisterSystem<AbstractRewardVideoAdvertisingSystem>(new SimulateRewardVideoAdvertisingSystem());
        RegisterSystem<AbstractInterstitialAdvertisingSystem>(new SimulateInterstitialAdvertisingSystem());
        RegisterSystem<AbstractBannerAdvertisingSystem>(new SimulateBannerAdvertisingSystem());
    }
}
