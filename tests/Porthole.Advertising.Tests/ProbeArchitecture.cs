using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>The simulated manager over systems that record what is asked of them.</summary>
public sealed class ProbeArchitecture : Architecture<ProbeArchitecture>, IEngineArchitecture
{
    /// <inheritdoc />
    public GameEngine Engine { get; } = GameEngine.Current;

    protected override void Init()
    {
        RegisterSystem<AbstractAdvertisingSystem>(new SimulateAdvertisingSystem());
        RegisterSystem<AbstractRewardVideoAdvertisingSystem>(new ProbeRewardVideoSystem());
        RegisterSystem<AbstractInterstitialAdvertisingSystem>(new ProbeInterstitialSystem());
    }
}
